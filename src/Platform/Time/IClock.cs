using System.Diagnostics;

namespace CannonClash.Platform;

/// <summary>The engine's source of real time. No engine or game code reads the wall clock in any other way.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock was created.</summary>
    double Now { get; }
}

/// <summary>Real time from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to: tests and the headless host decide exactly when time passes.</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (not backwards).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not run backwards.");
        Now += seconds;
    }
}
