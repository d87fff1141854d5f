namespace CannonClash.Platform;

/// <summary>
/// Edges from a window library that reports input per poll of its event queue (pressed or released since the
/// previous poll; a press and release inside one poll leave no trace). The host polls several times while a frame
/// waits for its time (<see cref="FrameWait"/>) and every poll's edges are kept here: pointer changes go to the
/// <see cref="InputEdgeLatch"/> in order, so a click whose press and release fall into different polls of one frame
/// still reaches the frames; wheel movement and pad presses of all the polls add up to the next frame's.
/// </summary>
public sealed class PolledEdges
{
    private readonly InputEdgeLatch _latch;
    private readonly HashSet<PadButton> _padPressed = new();
    private float _wheel;

    /// <summary>Edges that feed <paramref name="latch"/>.</summary>
    public PolledEdges(InputEdgeLatch latch) => _latch = latch;

    /// <summary>One poll's pointer edges (at most one of them is set: the library compares two states).</summary>
    public void Pointer(bool pressed, bool released)
    {
        if (pressed) _latch.PointerChanged(true);
        if (released) _latch.PointerChanged(false);
    }

    /// <summary>One poll's wheel movement.</summary>
    public void Wheel(float notches) => _wheel += notches;

    /// <summary>A pad button that went down in one poll.</summary>
    public void PadPressed(PadButton button) => _padPressed.Add(button);

    /// <summary>Adds the wheel movement and pad presses gathered since the last frame to <paramref name="snapshot"/> and starts anew.</summary>
    public void Fill(InputSnapshot snapshot)
    {
        snapshot.Wheel += _wheel;
        _wheel = 0;
        snapshot.PadPressed.UnionWith(_padPressed);
        _padPressed.Clear();
    }

    /// <summary>Forgets the pad presses gathered so far (the pad went away).</summary>
    public void ForgetPad() => _padPressed.Clear();
}
