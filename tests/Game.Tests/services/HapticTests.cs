/*
 * Checks which haptic pattern each game event plays, and the throttle that holds DeadBall to one
 * per 0.1 s of unscaled time. Most tests get a host from At, call the static Haptic.Vibrate and
 * read what the host's device recorded. The frame length is also the gap between two calls with
 * one Step between them, so the tests steer the throttle by choosing it.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public class HapticTests : GameStateTest
{
    private static HeadlessHost At(double seconds, double frame = 0.05)
    {
        var host = GameStatics.Host(_ => { });
        // Set before running, so the lead-in and the later Steps in a test share one frame length.
        host.FrameDuration = frame;
        host.RunSeconds(seconds);
        return host;
    }

    [Theory]
    [InlineData(VibrateType.Throwed, HapticPattern.LightImpact)]
    [InlineData(VibrateType.Clone, HapticPattern.Selection)]
    [InlineData(VibrateType.TourCame, HapticPattern.LightImpact)]
    [InlineData(VibrateType.DeadBall, HapticPattern.Selection)]
    [InlineData(VibrateType.Win, HapticPattern.Success)]
    [InlineData(VibrateType.Fail, HapticPattern.Failure)]
    public void EachEventPlaysItsPattern(VibrateType type, HapticPattern pattern)
    {
        var host = At(1);
        Haptic.Vibrate(type);
        Assert.Equal([pattern], host.Haptics().Played);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void AnUnknownValuePlaysNothing(int value)
    {
        var host = At(1);
        // The cast lets an integer with no named event through, so Vibrate has to ignore it rather
        // than throw.
        Haptic.Vibrate((VibrateType)value);
        Assert.Empty(host.Haptics().Played);
    }

    [Theory]
    // gap between two defeats (unscaled), time scale, how many play
    [InlineData(0.05, 1f, 1)]
    [InlineData(0.1, 1f, 2)]
    [InlineData(0.15, 1f, 2)]
    [InlineData(0.05, 0f, 1)]
    [InlineData(0.1, 0f, 2)]
    [InlineData(0.1, 3f, 2)]
    public void DefeatsAreThrottledToOnePerTenthOfASecondOfUnscaledTime(double gap, float timeScale, int played)
    {
        // The gap becomes the frame length, so the single Step below separates the two calls by
        // just that much. A gap of 0.1 plays twice, so the limit itself counts as elapsed, and it
        // does so even at time scale 0, where scaled time stands still.
        var host = At(1, gap);
        host.Engine.Time.TimeScale = timeScale;
        Haptic.Vibrate(VibrateType.DeadBall);
        host.Step();
        Haptic.Vibrate(VibrateType.DeadBall);
        Assert.Equal(played, host.Haptics().Played.Count);
    }

    [Fact]
    public void ADroppedDefeatIsNotDelayedAndDoesNotRestartTheThrottle()
    {
        var host = At(1, 0.05);
        Haptic.Vibrate(VibrateType.DeadBall); // 1.00 plays
        host.Step();
        Haptic.Vibrate(VibrateType.DeadBall); // 1.05 dropped
        host.Step();
        Haptic.Vibrate(VibrateType.DeadBall); // 1.10 plays: measured from 1.00, not 1.05
        // Five more frames give a postponed pattern time to appear; the count must stay at the two
        // played at 1.00 and 1.10.
        host.Run(5);
        Assert.Equal(2, host.Haptics().Played.Count);
    }

    [Fact]
    public void WinAndFailAreNeverThrottled()
    {
        var host = At(1);
        // Starts the throttle, so the three calls after it in the same frame show that it does not
        // hold back other events.
        Haptic.Vibrate(VibrateType.DeadBall);
        Haptic.Vibrate(VibrateType.Win);
        Haptic.Vibrate(VibrateType.Fail);
        Haptic.Vibrate(VibrateType.Clone);
        Assert.Equal([HapticPattern.Selection, HapticPattern.Success, HapticPattern.Failure, HapticPattern.Selection], host.Haptics().Played);
    }

    [Fact]
    public void WithTheSwitchOffNothingPlaysAndTheThrottleIsUntouched()
    {
        var host = At(1, 0.05);
        Data.Haptic = false;
        foreach (var type in Enum.GetValues<VibrateType>()) Haptic.Vibrate(type);
        Assert.Empty(host.Haptics().Played);

        // Had the silent DeadBall at 1.00 counted, this one at 1.05 would be dropped.
        Data.Haptic = true;
        host.Step();
        Haptic.Vibrate(VibrateType.DeadBall);
        Assert.Equal([HapticPattern.Selection], host.Haptics().Played);
    }

    [Fact]
    public void WithoutADeviceNothingFails()
    {
        // Built directly and not through GameStatics.Host, so no haptics device is there to play
        // on; the calls must neither throw nor log.
        var host = new HeadlessHost().Drive().StartWith(_ => { });
        host.Run(10);
        foreach (var type in Enum.GetValues<VibrateType>()) Haptic.Vibrate(type);
        Assert.Empty(host.Log.Messages);
    }
}
