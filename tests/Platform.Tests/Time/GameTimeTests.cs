/*
 * Tests the engine's clock values and how frame time becomes fixed physics steps. A headless host
 * advances a manual clock by a chosen frame length, so a run of frames gives the same times on any
 * machine. Probes placed in the scene record what components see during their callbacks, and
 * StepCounter takes the place of the physics module to count steps. The last tests check the
 * setters of GameTime and the clocks by themselves, without a host.
 */
namespace CannonClash.Platform.Tests.Time;

public class GameTimeTests
{
    private sealed class StepCounter : IPhysicsModule
    {
        /// <summary>
        /// Raised once per Step call, whatever dt is, so it can be compared with the number of
        /// FixedUpdate callbacks.
        /// </summary>
        public int Steps;
        public System.Numerics.Vector3 Gravity { get; set; }
        public void Step(float dt) => Steps++;
        public void OnSceneUnloaded(Scene scene) { }
    }

    /// <summary>
    /// Steps are the whole multiples of 0.02 in the scaled time. Seven frames of 0.01 make 0.07,
    /// which gives 3 steps and leaves 0.01 over; sixty frames of 1/60 make one second, which gives
    /// 50. A frame of 1 s is cut to about 0.333, which holds 16 steps.
    /// </summary>
    [Theory]
    // frame length, time scale, frames -> fixed steps taken in total
    [InlineData(0.02, 1.0, 10, 10)]
    [InlineData(1.0 / 60.0, 1.0, 60, 50)]
    [InlineData(1.0 / 30.0, 1.0, 30, 50)]
    [InlineData(0.01, 1.0, 7, 3)]
    [InlineData(0.05, 1.0, 4, 10)]
    [InlineData(0.02, 0.5, 10, 5)]
    [InlineData(0.02, 2.0, 10, 20)]
    [InlineData(0.02, 0.0, 10, 0)]
    [InlineData(1.0, 1.0, 1, 16)] // a long frame is cut to a third of a second
    public void FixedStepsFollowScaledTimeInStepsOfTwoHundredths(double frame, double scale, int frames, int expectedSteps)
    {
        var events = new EventLog();
        using var host = World.Empty(frame);
        var physics = new StepCounter();
        host.Engine.Physics = physics;
        host.AddProbe("p", events);
        host.Engine.Time.TimeScale = (float)scale;
        host.Run(frames);
        Assert.Equal(expectedSteps, physics.Steps);
        // Physics and components must step together, so both counts have to match.
        Assert.Equal(expectedSteps, events.CountOf("p.FixedUpdate"));
        Assert.Equal(expectedSteps * 0.02f, host.Engine.Time.FixedTime, 4);
    }

    [Fact]
    public void ClockValuesOfAFrameWithATimeScale()
    {
        var seen = new List<(float Delta, float Time, float Unscaled, float Real, float UnscaledDelta)>();
        using var host = World.Empty(frame: 0.05);
        var p = host.AddProbe("p", new EventLog());
        p.OnUpdating = c => seen.Add((c.Time.DeltaTime, c.Time.TimeSinceStart, c.Time.UnscaledTime, c.Time.RealtimeSinceStartup, c.Time.UnscaledDeltaTime));
        // An impossible start value, so the check below fails if no fixed update ran.
        float fixedDelta = -1;
        p.OnFixedUpdating = c => fixedDelta = c.Time.DeltaTime;
        host.Engine.Time.TimeScale = 0.5f;
        host.Run(4);
        // Four frames of 0.05 at half speed: scaled time reaches 4 × 0.025 = 0.1, while unscaled
        // and real time reach 0.2.
        var last = seen[^1];
        Assert.Equal(0.025f, last.Delta, 5);
        Assert.Equal(0.05f, last.UnscaledDelta, 5);
        Assert.Equal(0.1f, last.Time, 5);
        Assert.Equal(0.2f, last.Unscaled, 5);
        Assert.Equal(0.2f, last.Real, 5);
        // Inside a fixed update DeltaTime is the fixed step, 0.02, and not the frame's scaled
        // 0.025.
        Assert.Equal(0.02f, fixedDelta, 5);
        Assert.Equal(4, host.Engine.Time.FrameCount);

        // While paused, real time runs on by 2 × 0.05 to 0.3 and scaled time stays at 0.1.
        host.Engine.Time.TimeScale = 0;
        host.Run(2);
        Assert.Equal(0f, seen[^1].Delta);
        Assert.Equal(0.1f, seen[^1].Time, 5);
        Assert.Equal(0.3f, seen[^1].Real, 5);
    }

    [Fact]
    public void StartSeesTheSameFrameTimeAsTheUpdateAfterIt()
    {
        using var host = World.Empty(frame: 0.1);
        host.Run(3);
        var times = new List<(string, float, float)>();
        var p = host.AddProbe("p", new EventLog());
        p.OnStarting = c => times.Add(("start", c.Time.TimeSinceStart, c.Time.DeltaTime));
        p.OnUpdating = c => times.Add(("update", c.Time.TimeSinceStart, c.Time.DeltaTime));
        host.Engine.Time.TimeScale = 2;
        host.Step();
        Assert.Equal(times[0].Item2, times[1].Item2);
        Assert.Equal(times[0].Item3, times[1].Item3);
        // Frame length 0.1 times scale 2. This stays below the limit on long frames, so nothing is
        // cut.
        Assert.Equal(0.2f, times[0].Item3, 5);
    }

    [Fact]
    public void TheTargetFrameRateSetsTheHostsFrameLength()
    {
        using var host = new HeadlessHost();
        host.StartWith(_ => { });
        Assert.Equal(1.0 / 60.0, host.Engine.Time.TargetFrameDuration, 9);
        host.Engine.Time.TargetFrameRate = 30;
        // Thirty frames of 1/30 s add up to one second on both the host's clock and the engine's.
        host.Run(30);
        Assert.Equal(1.0, host.Clock.Now, 9);
        Assert.Equal(1f, host.Engine.Time.TimeSinceStart, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScalesAreRefused(float value)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = value);
    }

    /// <summary>
    /// Zero is refused here, although it is a valid time scale: a step of no length could never use
    /// up the frame's time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void BadFixedStepsAreRefused(float value)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = value);
    }

    [Fact]
    public void ManualClockMovesOnlyForwardAndOnlyWhenTold()
    {
        var clock = new ManualClock();
        Assert.Equal(0, clock.Now);
        clock.Advance(0.25);
        clock.Advance(0);
        Assert.Equal(0.25, clock.Now);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-0.1));

        var real = new RealClock();
        double a = real.Now, b = real.Now;
        // Two readings in a row may be equal, so the test asks just that the clock does not run
        // backwards.
        Assert.True(b >= a && a >= 0);
    }
}
