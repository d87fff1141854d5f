using CannonClash.Desktop.Replays;

namespace CannonClash.Game.Tests.Replays;

/// <summary>The window's clock pacing: one repeated step while frames keep time, a catch-up step after a stall, and no drift.</summary>
public sealed class RealTimePacerTests
{
    private const double Target = 1.0 / 30;

    [Theory]
    [InlineData("steady", 0.0, 0, 0)]
    [InlineData("jitter of 4 ms", 0.004, 0, 0)]
    [InlineData("a stall of 0.3 s", 0.0, 40, 0.3)]
    [InlineData("jitter and a stall", 0.006, 70, 0.25)]
    public void StepsRepeatTheTargetAndNeverDriftFromRealTime(string name, double jitter, int stallFrame, double stall)
    {
        var clock = new FrameClock();
        var pacer = new RealTimePacer(clock);
        var random = new Random(1);
        double real = 0;
        var steps = new List<double>();
        for (int frame = 1; frame <= 120; frame++)
        {
            real += Target + (random.NextDouble() * 2 - 1) * jitter + (frame == stallFrame ? stall : 0);
            pacer.Step(Target, real);
            steps.Add(clock.LastStep);
            Assert.True(Math.Abs(real - clock.Now) <= Target / 2 + 0.001, $"{name}: frame {frame}: clock {clock.Now:0.0000} s, real time {real:0.0000} s");
        }
        int other = steps.Count(s => s != Target);
        // Jitter wanders off like a random walk; a correction step now and then is the price of not drifting.
        int allowed = (stall > 0 ? 2 : 0) + (jitter > 0 ? 12 : 0);
        Assert.True(other <= allowed, $"{name}: {other} of 120 steps differ from the target frame duration");
    }
}
