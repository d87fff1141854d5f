namespace CannonClash.Platform;

/// <summary>
/// Holding the game: while <see cref="IsPaused"/> the time scale is 0 (scaled time, physics, tweens, invokes and
/// timed waits stand still) and, beyond what a time scale can stop, the starts, per-frame and fixed calls, routines,
/// async delays, invokes and tweens of every component are held, except those at or below an object carrying
/// <see cref="RunsWhilePaused"/> (the pause screen, the camera's framing). Held real-time delays do not count the
/// time spent paused, so a match resumes exactly where it stopped. Resuming restores the time scale from before.
/// The time scale and the clock of held delays change at the call; the holding of calls and routines begins and
/// ends at the start of the next frame, so the frame of the call runs whole and a paused match continues exactly
/// as if the paused frames had never been.
/// </summary>
public sealed class PauseState
{
    private readonly Engine _engine;
    private float _scaleBefore = 1f;
    private double _pausedSince;
    private double _heldTotal;

    internal PauseState(Engine engine) => _engine = engine;

    /// <summary>Whether the game is paused (asked for; the holding follows from the next frame).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether calls, routines and delays are held in the current frame.</summary>
    public bool Holding { get; private set; }

    /// <summary>Called by the engine at the very start of every frame: the holding follows the pause.</summary>
    internal void BeginFrame() => Holding = IsPaused;

    /// <summary>Holds the game (does nothing when it is already held).</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = _engine.Time.TimeScale;
        _engine.Time.TimeScale = 0;
        _pausedSince = _engine.Time.RealNow;
    }

    /// <summary>Lets the game run again with the time scale it had before (does nothing when it runs).</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _heldTotal += Math.Max(0, _engine.Time.RealNow - _pausedSince);
        _engine.Time.TimeScale = _scaleBefore;
    }

    /// <summary>Whether <paramref name="c"/>'s calls, routines and delays are held now.</summary>
    internal bool Holds(Component c) => Holding && !RunsWhilePaused.Covers(c.SceneObject);

    /// <summary>Whether what belongs to <paramref name="obj"/> is held now (nothing is held for no object).</summary>
    internal bool Holds(SceneObject? obj) => Holding && obj != null && !RunsWhilePaused.Covers(obj);

    /// <summary>
    /// Real seconds since start without the time spent paused: the clock of held delays and real-time waits.
    /// It stands still while the game is held.
    /// </summary>
    internal double PlayRealNow => (IsPaused ? _pausedSince : _engine.Time.RealNow) - _heldTotal;

    /// <summary>The real-time clock <paramref name="c"/>'s delays and real-time waits are measured on.</summary>
    internal double RealNowFor(Component c)
    {
        if (!IsPaused && _heldTotal == 0) return _engine.Time.RealNow;
        return RunsWhilePaused.Covers(c.SceneObject) ? _engine.Time.RealNow : PlayRealNow;
    }
}
