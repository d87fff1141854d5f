namespace CannonClash.Platform;

/// <summary>
/// The clock values of the current frame: scaled and unscaled time since start, real time, frame time, time
/// scale, the fixed step and the target frame rate. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Largest frame time the engine accepts; longer frames are cut to this (avoids a spiral of fixed steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start: this frame's time (the sum of all scaled frame times so far), or inside a fixed step that step's time.</summary>
    public float TimeSinceStart => (float)ScaledNow;

    /// <summary><see cref="TimeSinceStart"/> at full precision: what waits for scaled seconds compare against.</summary>
    public double TimeSinceStartExact => ScaledNow;

    /// <summary>Unscaled seconds since start: the sum of all unscaled frame times so far.</summary>
    public float UnscaledTime => (float)UnscaledNow;

    internal double ScaledNow { get; set; }

    internal double UnscaledNow { get; set; }

    /// <summary>Real seconds since start, read from the clock now.</summary>
    public float RealtimeSinceStartup => (float)RealNow;

    internal double RealNow => Clock.Now - StartReal;

    internal double StartReal { get; set; }

    internal IClock Clock { get; set; } = new ManualClock();

    /// <summary>Scaled frame time (the fixed step inside fixed updates).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled frame time.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scale of game time against real time; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number, 0 or more.");
    }

    /// <summary>Scaled seconds between two physics steps (0.02 unless set; must be positive).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
    }

    /// <summary>Scaled time of the last fixed step taken.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>True while fixed updates, the physics step and its events run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames the application asks for per second; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Number of frames started so far (the first frame is 1).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>The frame duration a host should aim at: 1 / target rate, or 1/60 s by default.</summary>
    public double TargetFrameDuration => TargetFrameRate > 0 ? 1.0 / TargetFrameRate : 1.0 / 60.0;
}
