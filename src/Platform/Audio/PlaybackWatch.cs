namespace CannonClash.Platform;

/// <summary>
/// Tells from the play position of a stream that is kept fed whether the sound device still takes audio from it. A
/// device whose server went away stops pulling samples, so the position stands still while the game keeps feeding:
/// once it has stood still for <see cref="StallSeconds"/> of real time during which the feeding never paused for
/// longer than <see cref="FeedGapSeconds"/>, the device counts as lost. A pause of the caller (a slow level load)
/// starts the count again, and nothing counts before the position has moved once (a server may take a moment to
/// start a new stream).
/// </summary>
public sealed class PlaybackWatch
{
    /// <summary>Real time the position must stand still, with feeding going on, before the device counts as lost.</summary>
    public double StallSeconds { get; }

    /// <summary>A longer gap between two feeds means the caller paused: the stall count starts again.</summary>
    public double FeedGapSeconds { get; }

    private bool _moved;
    private float _position = float.NaN;
    private double _still;
    private double _lastFeed = double.NaN;

    /// <summary>A watch with the given limits (seconds of real time).</summary>
    public PlaybackWatch(double stallSeconds = 2, double feedGapSeconds = 0.25)
    {
        StallSeconds = stallSeconds;
        FeedGapSeconds = feedGapSeconds;
    }

    /// <summary>True once <see cref="Feed"/> has decided the device is lost; stays true.</summary>
    public bool Lost { get; private set; }

    /// <summary>
    /// Called right after each feed of the watched stream, at real time <paramref name="realSeconds"/>, with its play
    /// position <paramref name="position"/> (seconds; a loop may wrap to 0). Returns <see cref="Lost"/>.
    /// </summary>
    public bool Feed(double realSeconds, float position)
    {
        if (Lost) return true;
        bool paused = !(realSeconds - _lastFeed <= FeedGapSeconds);
        _lastFeed = realSeconds;
        if (position != _position)
        {
            _moved |= !float.IsNaN(_position);
            _position = position;
            _still = realSeconds;
            return false;
        }
        if (paused || !_moved) _still = realSeconds;
        Lost = realSeconds - _still >= StallSeconds;
        return Lost;
    }
}
