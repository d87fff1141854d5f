/*
 * Drives the end-of-level screen frame by frame and checks the corner label, the timing of the
 * fades, the star count and the scenes its buttons load. Start builds a match with the UI
 * attached. Reveal opens the end panel, steps the host for four seconds and notes when each canvas
 * group is first visible and when it reaches full alpha. Timeline tests compare those times
 * through AssertAt; star tests read the alphas once Reveal has returned.
 */
using System.Numerics;
using CannonClash.Game.Tests.War;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Ui;

/// <summary>The corner level label, the end screen's reveal and its buttons.</summary>
public class EndScreenTests
{
    /// <summary>
    /// The match opens in scene level + 1, because scene 0 is the start-up scene. The far ground is
    /// unclaimed and has no balls, so playerBalls alone decides the stars.
    /// </summary>
    private static MatchRig Start(int playerBalls, int levelShow = 4, int levelScenes = 0, int level = 0) =>
        MatchRig.Start(
        [
            new GroundSetup(true, Vector3.Zero, GroundSetup.Row(playerBalls, Vector3.Zero)),
            new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
        ],
        beforeStart: _ =>
        {
            // Set before the scene starts, so the UI finds these values when it wakes.
            Data.LevelShow = levelShow;
            Data.Level = level;
        },
        more: (scene, rig) => rig.Ui = UiRig.Add(scene),
        levelScenes: levelScenes, startIndex: level + 1);

    [Theory]
    [InlineData(1, "01")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    public void TheCornerLabelShowsTheLevelNumberWithTwoDigitsAtLeast(int levelShow, string shown)
    {
        var rig = Start(1, levelShow);
        rig.Host.Step();
        Assert.Equal(shown, rig.Ui!.LevelLabel.Value);
        Assert.Same(rig.Ui.Hub, UIController.instance);
    }

    /// <summary>When each group first became visible and when it was fully shown, in seconds from the opening.</summary>
    private static Dictionary<string, (float Seen, float Full)> Reveal(MatchRig rig, bool win, out float usable, Action<float>? atTime = null)
    {
        var ui = rig.Ui!;
        var groups = new Dictionary<string, CanvasGroup>
        {
            ["panel"] = ui.PanelGroup,
            ["win title"] = ui.Texts[0],
            ["lose title"] = ui.Texts[1],
            ["win button"] = ui.Buttons[0],
            ["lose button"] = ui.Buttons[1],
            ["level"] = ui.LevelPanel,
        };
        for (int i = 0; i < 3; i++)
        {
            groups["outline " + i] = ui.Outlines[i];
            groups["star " + i] = ui.Stars[i];
        }
        var shown = win ? ui.Buttons[0] : ui.Buttons[1];
        var result = new Dictionary<string, (float Seen, float Full)>();
        // NaN means not yet. If the button never becomes usable it stays NaN, which fails both
        // comparisons in AssertAt.
        usable = float.NaN;
        // Taken before the panel opens, so the times below count from the opening.
        float start = rig.Now;
        ui.Hub.EndPanel(win);

        // Everything starts hidden, the buttons unusable, the panel ignoring the pointer while it fades in.
        Assert.All(groups.Where(g => g.Key != "panel"), g => Assert.Equal(0f, g.Value.Alpha));
        Assert.False(ui.PanelGroup.Interactable || ui.PanelGroup.BlocksRaycasts);
        Assert.All(ui.Buttons, b => Assert.False(b.Interactable));

        // The longest fade ends at 3.1 s, so four seconds cover the whole timeline.
        while (rig.Now - start < 4f)
        {
            rig.Host.Step();
            float t = rig.Now - start;
            // Runs after the frame, so a change made here is first met by the next one.
            atTime?.Invoke(t);
            foreach (var (name, g) in groups)
            {
                bool visible = g.Alpha > 0 && g.SceneObject.ActiveSelf;
                // The first sighting makes the entry, and Full stays NaN until a later frame
                // reaches full alpha. A group that never shows gets no entry, which callers use to
                // check that it stayed hidden.
                if (!result.TryGetValue(name, out var r))
                {
                    if (visible) result[name] = (t, g.Alpha >= 1 ? t : float.NaN);
                }
                else if (float.IsNaN(r.Full) && g.Alpha >= 1) result[name] = (r.Seen, t);
            }
            // Records the first frame in which the button accepts both interaction and the
            // pointer.
            if (float.IsNaN(usable) && shown.Interactable && shown.BlocksRaycasts) usable = t;
        }
        return result;
    }

    // A fade advances in the frame it was made in, so it may finish one frame before its nominal end.
    private static void AssertAt(float expected, float actual, string what) =>
        Assert.True(actual >= expected - MatchRig.Frame - 1e-3f && actual <= expected + 2 * MatchRig.Frame + 1e-3f, $"{what} at {actual:0.000} s, expected {expected:0.000} s");

    [Fact]
    public void AfterAWinTheRevealFollowsItsTimeline()
    {
        // Twelve balls earn all three stars, so each star has times to compare.
        var rig = Start(12, levelShow: 2);
        rig.Host.Step();
        var seen = Reveal(rig, true, out float usable);

        // Start and end of each fade in seconds. Outlines follow each other by 0.25 s and take 0.4
        // s; stars follow by 0.3 s and take 0.6 s. The button begins at 2.3, before the last star
        // is full at 3.1. AssertAt accepts one frame early to two frames late.
        var expected = new Dictionary<string, (float Start, float End)>
        {
            ["panel"] = (0, 0.2f),
            ["win title"] = (0.5f, 1.0f),
            ["level"] = (1.0f, 1.6f),
            ["outline 0"] = (1.75f, 2.15f),
            ["outline 1"] = (2.0f, 2.4f),
            ["outline 2"] = (2.25f, 2.65f),
            ["star 0"] = (1.9f, 2.5f),
            ["star 1"] = (2.2f, 2.8f),
            ["star 2"] = (2.5f, 3.1f),
            ["win button"] = (2.3f, 2.9f),
        };
        foreach (var (name, (s, e)) in expected)
        {
            Assert.True(seen.ContainsKey(name), $"{name} never showed");
            AssertAt(s, seen[name].Seen, name + " first seen");
            AssertAt(e, seen[name].Full, name + " fully shown");
        }
        Assert.False(seen.ContainsKey("lose title"));
        Assert.False(seen.ContainsKey("lose button"));
        // The button works from the end of its fade at 2.9, not from its first sight at 2.3.
        AssertAt(2.9f, usable, "the continue button usable");
        Assert.True(rig.Ui!.PanelGroup.Interactable && rig.Ui.PanelGroup.BlocksRaycasts);
        Assert.Equal(0f, rig.Ui.Balance.Alpha);
        Assert.Equal("1", rig.Ui.LevelNumber.Value); // the level just won, the stored number having moved on
    }

    [Fact]
    public void AfterALossOnlyTheLoseTitleAndItsButtonShow()
    {
        var rig = Start(3);
        rig.Host.Step();
        var seen = Reveal(rig, false, out float usable);
        AssertAt(0.5f, seen["lose title"].Seen, "lose title");
        AssertAt(1.0f, seen["lose title"].Full, "lose title full");
        // The button starts as the title becomes full and fades for 0.6 s, which makes it usable
        // at 1.6.
        AssertAt(1.0f, seen["lose button"].Seen, "lose button");
        AssertAt(1.6f, usable, "the loss button usable");
        // The full list of what appeared, in alphabetical order, so a star, an outline or the
        // level panel showing up would fail.
        Assert.Equal(["lose button", "lose title", "panel"], seen.Keys.Order());
    }

    /// <summary>
    /// Both sides of each threshold: up to 4 balls give one star, 5 to 9 two, and 10 or more three.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void StarsFollowThePlayerBallsLeft(int balls, int stars)
    {
        var rig = Start(balls);
        rig.Host.Step();
        Reveal(rig, true, out _);
        Assert.Equal(stars, rig.Ui!.Stars.Count(s => s.Alpha >= 1));
        // Unearned stars must stay at zero, not merely short of full.
        Assert.All(rig.Ui.Stars.Skip(stars), s => Assert.Equal(0f, s.Alpha));
    }

    /// <summary>
    /// Four balls are worth one star and six more make ten, worth three. Added at 1.85 s they still
    /// count, at 1.95 s they come too late, so the count is taken at about 1.9 s, when the first
    /// star begins.
    /// </summary>
    [Theory]
    [InlineData(1.85f, 3)]
    [InlineData(1.95f, 1)]
    public void StarsCountTheBalls1_9SAfterTheScreenOpens(float changeAt, int stars)
    {
        var rig = Start(4);
        rig.Host.Step();
        bool added = false;
        Reveal(rig, true, out _, t =>
        {
            // The callback runs in each frame, so the flag keeps the six balls from being added
            // again.
            if (added || t < changeAt) return;
            added = true;
            for (int i = 0; i < 6; i++) rig.AddBall(0, new Vector3(i, 0, 2));
        });
        Assert.Equal(stars, rig.Ui!.Stars.Count(s => s.Alpha >= 1));
    }

    [Fact]
    public void TheContinueButtonAnswersOnlyOnceItsFadeIsOverAndLoadsTheStoredLevel()
    {
        var rig = Start(3, levelScenes: 3, level: 1);
        var button = rig.Ui!.Buttons[0].SceneObject.AddComponent<Button>();
        button.Target = rig.Ui.Panel;
        // The handler is bound by method name; nameof makes a rename show up at compile time.
        button.Handler = nameof(EndPanel.NextClick);
        rig.Host.Step();
        Data.Level = 2; // as a win stores it
        rig.Ui.Hub.EndPanel(true);

        // The fade ends at 2.9 s, so at 2.8 the click is refused and loads nothing, while 0.2 s
        // later it is accepted.
        rig.Host.RunSeconds(2.8);
        Assert.False(button.Click());
        Assert.Equal(-1, rig.Host.Engine.Scenes.PendingLoad);
        rig.Host.RunSeconds(0.2);
        Assert.True(button.Click());
        // Stored level 2 is scene 3, although the match was played in scene 2.
        Assert.Equal(3, rig.Host.Engine.Scenes.PendingLoad);
    }

    [Fact]
    public void TheReplayButtonReloadsTheSceneAsItWasAndReportsNothing()
    {
        var rig = Start(3, levelShow: 6, levelScenes: 3, level: 1);
        var replay = rig.Ui!.Buttons[1].SceneObject.AddComponent<Restart>();
        rig.Host.Step();
        // Now differs from the open scene: stored level 0 would be scene 1, so a pending load of
        // scene 2 proves that the button reloads the scene in play.
        Data.Level = 0;
        // Counted before the click, so events sent while the match started do not matter.
        int events = rig.Analytics.Events.Count;

        replay.Click();

        Assert.Equal(2, rig.Host.Engine.Scenes.PendingLoad);
        Assert.Equal(events, rig.Analytics.Events.Count);
        Assert.Equal(0, Data.Level);
        Assert.Equal(6, Data.LevelShow);
    }
}
