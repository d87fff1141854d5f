/*
 * Exercises two on-screen readouts over simulated frames: the balance bar, whose fill width
 * follows the two sides' ball counts, and the frame-rate label. StartBar builds a whole match
 * through MatchRig, while StartCounter needs only a host with one text and its counter. The timing
 * tests then run the host, change the balls, frame length or time scale, and read the width or
 * text afterwards. The rounding and label reuse tests call the static FpsLabel directly, without a
 * host.
 */
using CannonClash.Game.Tests.Services;
using System.Numerics;
using System.Reflection;
using CannonClash.Game.Tests.War;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Ui;

/// <summary>The balance bar and the frame-rate label.</summary>
public class BarAndCounterTests
{
    /// <summary>
    /// The width the fill has before the counter touches it. It stands for an even balance, so a
    /// full share is twice this, 400.
    /// </summary>
    private const float LaidOut = 200f;

    /// <summary>A level with a player ground of <paramref name="player"/> balls, an enemy ground of <paramref name="enemy"/>, and the bar.</summary>
    private static (MatchRig Rig, RectTransform Fill) StartBar(int player, int enemy)
    {
        // Assigned inside the callback, which MatchRig.Start runs while it builds the level, so it
        // is set before the return.
        RectTransform fill = null!;
        var rig = MatchRig.Start(
        [
            new GroundSetup(true, Vector3.Zero, GroundSetup.Row(player, Vector3.Zero)),
            new GroundSetup(false, new Vector3(0, 0, 10), GroundSetup.Row(enemy, new Vector3(0, 0, 10))),
            new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
        ], more: (scene, _) =>
        {
            var bar = scene.CreateObject("Bar");
            var fillObj = scene.CreateObject("Fill", bar.Transform);
            fill = fillObj.AddComponent<RectTransform>();
            fill.SizeDelta = new Vector2(LaidOut, 30);
            var counter = bar.AddComponent<BalanceCounter>();
            // The fill is level data, set by the level loader in the game.
            typeof(BalanceCounter).GetField("moveObject", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(counter, fillObj.Transform);
        });
        return (rig, fill);
    }

    /// <summary>
    /// The share is player / (player + enemy): 30 against 10 gives 0.75, so a width of 0.75 * 2 *
    /// 200 = 300. With no balls at all the bar must rest at the middle, not divide zero by zero.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 0.75f)]
    [InlineData(10, 10, 0.5f)]
    [InlineData(0, 0, 0.5f)]
    [InlineData(0, 5, 0f)]
    [InlineData(5, 0, 1f)]
    [InlineData(1, 3, 0.25f)]
    public void TheFillIsThePlayersShareOfTwiceTheLaidOutWidth(int player, int enemy, float share)
    {
        var (rig, fill) = StartBar(player, enemy);
        rig.Host.Run(3);
        Assert.Equal(share * 2 * LaidOut, fill.Width, 3);
        Assert.Equal(30f, fill.Height);
        Assert.Same(BalanceCounter.instance, rig.Host.Engine.FindObjectOfType<BalanceCounter>());
    }

    /// <summary>
    /// Four fresh matches are changed on four consecutive frames. A refresh on every second frame
    /// must then land on frames of one parity, at most one frame after the change could first be
    /// seen.
    /// </summary>
    [Fact]
    public void TheFillIsRefreshedEverySecondFrame()
    {
        var updated = new List<int>();
        var changed = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            var (rig, fill) = StartBar(2, 2);
            rig.Host.Run(5 + k);
            rig.Wipe(1); // the enemy's balls leave their list
            // Wipe happens between frames, so the next frame is the first that can show the
            // change.
            changed.Add(rig.Host.Frames + 1);
            // With no enemy balls left the share is 1, hence exactly 400.
            rig.RunUntil(() => fill.Width == 2 * LaidOut, 5, "the bar to follow");
            Assert.InRange(rig.Host.Frames - changed[^1], 0, 1);
            updated.Add(rig.Host.Frames);
        }
        // Guards the parity check below: unless the changes fall on consecutive frames, both odd
        // and even starts would not be covered.
        Assert.Equal(Enumerable.Range(changed[0], 4), changed);
        Assert.Single(updated.Select(f => f % 2).Distinct());
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and 999.5 gives 1000. An infinite
    /// rate must still yield a label.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "FPS :2")]
    [InlineData(3.5f, "FPS :4")]
    [InlineData(59.6f, "FPS :60")]
    [InlineData(30f, "FPS :30")]
    [InlineData(29.49f, "FPS :29")]
    [InlineData(0.4f, "FPS :0")]
    [InlineData(999.4f, "FPS :999")]
    [InlineData(999.5f, "FPS :1000")]
    [InlineData(1500.2f, "FPS :1500")]
    [InlineData(float.PositiveInfinity, "FPS :Infinity")]
    public void TheRateIsRoundedToWholeFramesHalvesToEven(float count, string label)
    {
        Assert.Equal(label, FPSCounter_2.FpsLabel(count));
        Assert.Equal(label, FPSCounter_2.FpsLabel(count)); // a label kept from the first call reads the same
    }

    [Fact]
    public void ASteadyRateReusesItsLabel()
    {
        var first = FPSCounter_2.FpsLabel(30.2f);
        // Both 30.2 and 29.8 round to 30, and Same compares references, so the second call must
        // return the very same string.
        Assert.Same(first, FPSCounter_2.FpsLabel(29.8f));
        Assert.NotSame(first, FPSCounter_2.FpsLabel(31f));
    }

    private static (HeadlessHost Host, Text Label) StartCounter(double frame)
    {
        Text label = null!;
        var host = new HeadlessHost { FrameDuration = frame };
        host.Engine.SetService(ShippedStrings.New());
        // Lets a long frame count in full; the 0.4 s case below relies on it.
        host.Engine.Time.MaximumDeltaTime = 1;
        host.StartWith(scene =>
        {
            var o = scene.CreateObject("FPS");
            label = o.AddComponent<Text>();
            o.AddComponent<FPSCounter_2>().tmp = label;
        });
        return (host, label);
    }

    /// <summary>
    /// One frame of 0.4 s is a rate of 2.5, which rounds to the even 2.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30, "FPS :30")]
    [InlineData(0.4, "FPS :2")]
    public void TheLabelShowsTheRateOfASingleFrame(double frame, string expected)
    {
        var (host, label) = StartCounter(frame);
        Assert.Equal("", label.Value);
        // Long enough for the first label in both cases; the slow one needs two whole frames, 0.8
        // s.
        host.RunSeconds(Math.Max(0.15, frame * 2));
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void TheLabelFollowsTheRateAboutEvery0_6S()
    {
        var (host, label) = StartCounter(1.0 / 30);
        host.RunSeconds(0.2);
        Assert.Equal("FPS :30", label.Value);
        host.FrameDuration = 1.0 / 20;
        // Longer than the 0.6 s interval, so a refresh at the new rate falls within it.
        host.RunSeconds(0.7);
        Assert.Equal("FPS :20", label.Value);
    }

    [Fact]
    public void AwayFromNormalSpeedTheLabelReadsPauseRewrittenEveryHalfScaledSecond()
    {
        var (host, label) = StartCounter(1.0 / 30);
        host.RunSeconds(0.2);
        host.Engine.Time.TimeScale = 0.5f;
        Assert.True(host.RunUntil(() => label.Value == "Pause", 60));

        var rewrites = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Blanking the text makes the next write visible, since the counter would otherwise
            // put the same word back.
            label.Value = "";
            Assert.True(host.RunUntil(() => label.Value == "Pause", 60));
            rewrites.Add(host.Engine.Time.TimeSinceStart);
        }
        // At half speed a 1/30 s frame advances scaled time by 1/60 s, so a rewrite may come up to
        // that much after the half second. The 1e-3 absorbs float error.
        Assert.InRange(rewrites[1] - rewrites[0], 0.5f - 1e-3f, 0.5f + 1f / 60 + 1e-3f);
        Assert.InRange(rewrites[2] - rewrites[1], 0.5f - 1e-3f, 0.5f + 1f / 60 + 1e-3f);

        host.Engine.Time.TimeScale = 1;
        host.RunSeconds(1.5);
        Assert.Equal("FPS :30", label.Value);
    }
}
