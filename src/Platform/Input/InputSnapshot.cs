using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// What an input source reports for one frame: whether the pointer is down and where (pixels, origin bottom
/// left, y up), presses and releases that happened within the frame, the keys pressed and held, and the gamepad's
/// buttons, left stick and triggers.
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

    /// <summary>Whether a gamepad is connected (the first one the backend found).</summary>
    public bool PadConnected;

    /// <summary>Pad buttons that went down during the frame.</summary>
    public readonly HashSet<PadButton> PadPressed = new();

    /// <summary>Pad buttons held at the end of the frame.</summary>
    public readonly HashSet<PadButton> PadHeld = new();

    /// <summary>The left stick as read (each axis -1..1, x right, y up), before any dead zone.</summary>
    public Vector2 LeftStick;

    /// <summary>The analogue triggers, left in x and right in y, 0 released to 1 fully pulled.</summary>
    public Vector2 Triggers;

    /// <summary>Clears the per-frame edges.</summary>
    public void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
        PadPressed.Clear();
    }
}

/// <summary>A source of pointer, key and gamepad input, polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="snapshot"/> (edges already cleared) with this frame's input.</summary>
    void Poll(InputSnapshot snapshot);
}
