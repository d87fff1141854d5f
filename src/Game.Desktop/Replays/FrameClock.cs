using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// The clock of a recorded or replayed run: it moves only between frames, by steps that a replay stores and plays
/// back exactly, so the engine reads the same times in both.
/// </summary>
public sealed class FrameClock : IClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>The step taken before the current frame.</summary>
    public double LastStep { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not run backwards.");
        Now += seconds;
        LastStep = seconds;
    }
}

/// <summary>
/// Paces a <see cref="FrameClock"/> from real time in a window: before each frame it steps by the engine's target
/// frame duration while that keeps the clock within half a frame of real time, otherwise by the real time elapsed
/// (whole milliseconds). A paced window thus mostly repeats one step, which keeps replays small, and game time
/// never drifts from real time.
/// </summary>
public sealed class RealTimePacer
{
    private readonly FrameClock _clock;
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Paces <paramref name="clock"/>.</summary>
    public RealTimePacer(FrameClock clock) => _clock = clock;

    /// <summary>Hooks the pacing into <paramref name="engine"/>'s frame start (before input and time are read).</summary>
    public void Attach(Engine engine) => engine.FrameStarting += e => Step(e.Time.TargetFrameDuration, _watch.Elapsed.TotalSeconds);

    /// <summary>Steps the clock for a frame that starts at <paramref name="realNow"/> seconds.</summary>
    public void Step(double target, double realNow)
    {
        double behind = realNow - _clock.Now;
        if (Math.Abs(behind - target) <= target / 2) _clock.Advance(target);
        else _clock.Advance(Math.Max(0, Math.Floor(behind * 1000) / 1000));
    }
}
