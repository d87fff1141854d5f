/*
 * Exercises FigureAnimator's states, triggers and cross-fade. Most tests create the animator alone
 * and call Advance with small time slices; the last two run it as a component in a HeadlessHost,
 * where enabling and frame order matter. A parameter only changes the state at the next Advance,
 * so each check follows at least one step. A trigger stays set until a transition consumes it.
 */
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>The figure's state machine: which parameter takes it where, and when it comes back.</summary>
public class AnimatorTests
{
    private const float Frame = 1f / 30f;

    private static void Run(FigureAnimator a, float seconds)
    {
        // Advances in whole frames, rounding up: 0.2 s is 6 steps. The small tolerance keeps float
        // error in the running sum from adding an extra step.
        for (float t = 0; t < seconds - 1e-5f; t += Frame) a.Advance(Frame);
    }

    [Fact]
    public void RunSwitchesBetweenIdleAndRunning()
    {
        var a = new FigureAnimator();
        a.Advance(Frame);
        Assert.Equal(FigureState.Idle, a.State);
        a.SetBool("Run", true);
        a.Advance(Frame);
        Assert.Equal(FigureState.Run, a.State);
        Assert.True(a.IsInState("Run"));
        a.SetBool("Run", false);
        a.Advance(Frame);
        Assert.Equal(FigureState.Idle, a.State);
    }

    [Theory]
    [InlineData(false, FigureState.Idle)]
    [InlineData(true, FigureState.Run)]
    public void APunchPlaysOnceAndReturnsToIdleOrRunning(bool running, FigureState after)
    {
        var a = new FigureAnimator();
        a.SetBool("Run", running);
        a.Advance(Frame);
        a.SetTrigger("Punch");
        a.Advance(Frame);
        Assert.Equal(FigureState.Punch, a.State);
        // Entering the punch consumes the trigger; left set, it would start a second punch
        // afterwards.
        Assert.False(a.IsTriggerSet("Punch"));
        // Stops just short of the punch's end, and the three frames after it carry the animator
        // past that end, so the pair brackets the clip's length.
        Run(a, FigureAnimation.Length(FigureState.Punch) - 2 * Frame);
        Assert.Equal(FigureState.Punch, a.State);
        Run(a, 3 * Frame);
        Assert.Equal(after, a.State);
    }

    [Fact]
    public void APunchFiredDuringAPunchWaitsAndPlaysNext()
    {
        var a = new FigureAnimator();
        a.SetTrigger("Punch");
        a.Advance(Frame);
        // Fired while the first punch plays: it neither restarts that punch nor gets lost, but
        // stays pending until the punch ends.
        a.SetTrigger("Punch");
        Run(a, 0.2f);
        Assert.True(a.IsTriggerSet("Punch"));
        Run(a, FigureAnimation.Length(FigureState.Punch));
        Assert.Equal(FigureState.Punch, a.State);
        Assert.False(a.IsTriggerSet("Punch"));
        // The count covers both firings although both triggers are already consumed.
        Assert.Equal(2, a.TriggerCount("Punch"));
    }

    [Fact]
    public void DancingIsForGoodAndUpgradesComeBack()
    {
        var a = new FigureAnimator();
        a.SetBool("Run", true);
        a.SetTrigger("Upgrade");
        a.Advance(Frame);
        Assert.Equal(FigureState.Upgrade, a.State);
        Run(a, FigureAnimation.Length(FigureState.Upgrade) + Frame);
        Assert.Equal(FigureState.Run, a.State);

        a.SetTrigger("dance");
        a.Advance(Frame);
        Assert.Equal(FigureState.Dance, a.State);
        // Each of these would change the state from idle or running; the dance must ignore all
        // three for 5 s.
        a.SetBool("Run", false);
        a.SetTrigger("Upgrade");
        a.SetTrigger("Punch");
        Run(a, 5f);
        Assert.Equal(FigureState.Dance, a.State);
        // Normalized time keeps counting across loops instead of wrapping at 1, so a value above 3
        // means more than three full rounds.
        Assert.True(a.NormalizedTime > 3f, "the dance loops on");
    }

    [Fact]
    public void DanceOutranksAPunchFiredInTheSameFrame()
    {
        var a = new FigureAnimator();
        // The punch is fired first, so the dance wins by rank and not by being set earlier.
        a.SetTrigger("Punch");
        a.SetTrigger("dance");
        a.Advance(Frame);
        Assert.Equal(FigureState.Dance, a.State);
        Assert.True(a.IsTriggerSet("Punch"), "the punch stays pending: nothing consumed it");
    }

    [Fact]
    public void AStateChangeCrossFadesFromThePoseShownBefore()
    {
        var a = new FigureAnimator { CrossFade = 0.2f };
        a.SetBool("Run", true);
        // Half a second is longer than the 0.2 s fade, so the pose kept here is pure running.
        Run(a, 0.5f);
        var running = a.Pose;
        a.SetTrigger("dance");
        a.Advance(0.05f);
        Assert.Equal(FigureState.Dance, a.State);
        Assert.Equal(running.LeftArmRaise, a.Pose.LeftArmRaise, 1e-3f); // the frame of the change still shows the old pose
        // 0.05 s into a fade of 0.2 s the arm must lie strictly between both poses, at least 1
        // away from either.
        a.Advance(0.05f);
        var mid = a.Pose;
        var dance = FigureAnimation.Sample(FigureState.Dance, 0, a.NormalizedTime);
        Assert.InRange(mid.LeftArmRaise, MathF.Min(running.LeftArmRaise, dance.LeftArmRaise) + 1, MathF.Max(running.LeftArmRaise, dance.LeftArmRaise) - 1);
        // Runs past the rest of the fade, after which the pose must equal the plain dance sample
        // at the same time.
        Run(a, 0.3f);
        Assert.Equal(FigureAnimation.Sample(FigureState.Dance, 0, a.NormalizedTime).LeftArmRaise, a.Pose.LeftArmRaise, 1e-3f);
    }

    [Fact]
    public void InTheEngineADisabledAnimatorKeepsItsParametersButStandsStill()
    {
        FigureAnimator? a = null;
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 }.StartWith(scene =>
        {
            a = scene.CreateObject("Ball").AddComponent<FigureAnimator>();
            a.Enabled = false;
        });
        // Set while the animator is disabled: the trigger has to survive ten idle frames and be
        // taken in the first frame after enabling.
        a!.SetInteger("danceId", 2);
        a.SetTrigger("dance");
        host.Run(10);
        Assert.Equal(FigureState.Idle, a.State);
        Assert.Equal(0f, a.StateTime);
        a.Enabled = true;
        host.Step();
        Assert.Equal(FigureState.Dance, a.State);
        Assert.Equal(2, a.GetInteger("danceId"));
    }

    [Fact]
    public void ATriggerFiredInAnUpdateIsTakenInTheSameFrame()
    {
        FigureAnimator? a = null;
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 }.StartWith(scene =>
        {
            var obj = scene.CreateObject("Ball");
            a = obj.AddComponent<FigureAnimator>();
            // The puncher is added after the animator, so the punch shows in frame 3 only if the
            // animator advances once the updates are done; otherwise the state would still be
            // idle.
            obj.AddComponent<PunchOnFrame>().Frame = 3;
        });
        host.RunUntil(() => host.Frames == 3, 10);
        Assert.Equal(FigureState.Punch, a!.State);
    }

    private sealed class PunchOnFrame : Component
    {
        public int Frame;

        protected override void Update()
        {
            // Exact equality makes the punch fire in a single frame.
            if (Time.FrameCount == Frame) GetComponent<FigureAnimator>()!.SetTrigger("Punch");
        }
    }
}
