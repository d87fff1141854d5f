using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// What an input source reports for one frame: whether the pointer is down and where (pixels, origin bottom
/// left, y up), presses and releases that happened within the frame, and the keys pressed this frame.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer is down at the end of the frame.</summary>
    public bool PointerDown;

    /// <summary>Pointer went down during the frame (also for a press and release within one frame).</summary>
    public bool PointerPressed;

    /// <summary>Pointer went up during the frame.</summary>
    public bool PointerReleased;

    /// <summary>Pointer position in pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>Mouse wheel movement during the frame, in notches (positive away from the user, to scroll up).</summary>
    public float Wheel;

    /// <summary>Keys that went down during the frame.</summary>
    public readonly HashSet<Key> KeysPressed = new();

    /// <summary>Keys held at the end of the frame.</summary>
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Clears the per-frame edges.</summary>
    public void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
    }
}

/// <summary>A source of pointer and key input, polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="snapshot"/> (edges already cleared) with this frame's input.</summary>
    void Poll(InputSnapshot snapshot);
}
