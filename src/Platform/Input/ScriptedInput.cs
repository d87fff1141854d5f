using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Input for tests, bots and replays: set what the pointer and keys do, and the next frame sees it. The pointer
/// stays where it was put until moved; a pressed key or pad button lasts one frame, a held one stays down until
/// released; the stick and triggers stay where they were put.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool _down;
    private bool _pressQueued;
    private bool _releaseQueued;
    private Vector2 _position;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _holding = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padHolding = new();
    private Vector2 _stick;
    private Vector2 _triggers;
    private bool _padConnected;

    /// <summary>Current pointer position (pixels, y up).</summary>
    public Vector2 Position => _position;

    private float _wheel;

    /// <summary>Whether the pointer is currently down.</summary>
    public bool IsDown => _down;

    /// <summary>Puts the pointer down at <paramref name="position"/> for the next frame.</summary>
    public void Press(Vector2 position)
    {
        _position = position;
        if (!_down) _pressQueued = true;
        _down = true;
    }

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 position) => _position = position;

    /// <summary>Lifts the pointer for the next frame.</summary>
    public void Release()
    {
        if (_down) _releaseQueued = true;
        _down = false;
    }

    /// <summary>A press and release within the next frame.</summary>
    public void Tap(Vector2 position)
    {
        _position = position;
        _pressQueued = true;
        _releaseQueued = true;
        _down = false;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive: scroll up).</summary>
    public void Wheel(float notches) => _wheel += notches;

    /// <summary>Presses <paramref name="key"/> in the next frame.</summary>
    public void PressKey(Key key) => _keys.Add(key);

    /// <summary>Holds <paramref name="key"/> down from the next frame on (pressed in that frame) until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        if (_holding.Add(key)) _keys.Add(key);
    }

    /// <summary>Lets go of a held key from the next frame on.</summary>
    public void ReleaseKey(Key key) => _holding.Remove(key);

    /// <summary>Presses a pad button in the next frame (and connects the pad).</summary>
    public void PressPad(PadButton button)
    {
        _padConnected = true;
        _padPressed.Add(button);
    }

    /// <summary>Holds a pad button from the next frame on (pressed in that frame) until <see cref="ReleasePad"/>.</summary>
    public void HoldPad(PadButton button)
    {
        _padConnected = true;
        if (_padHolding.Add(button)) _padPressed.Add(button);
    }

    /// <summary>Lets go of a held pad button from the next frame on.</summary>
    public void ReleasePad(PadButton button) => _padHolding.Remove(button);

    /// <summary>Puts the left stick at <paramref name="raw"/> (each axis -1..1, y up) until moved again.</summary>
    public void SetStick(Vector2 raw)
    {
        _padConnected = true;
        _stick = raw;
    }

    /// <summary>Sets the triggers (left, right; 0..1) until set again.</summary>
    public void SetTriggers(float left, float right)
    {
        _padConnected = true;
        _triggers = new Vector2(left, right);
    }

    /// <summary>Connects or disconnects the pad (a disconnected pad lets go of everything).</summary>
    public void ConnectPad(bool connected)
    {
        _padConnected = connected;
        if (connected) return;
        _padHolding.Clear();
        _padPressed.Clear();
        _stick = Vector2.Zero;
        _triggers = Vector2.Zero;
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerDown = _down;
        snapshot.PointerPosition = _position;
        snapshot.PointerPressed = _pressQueued;
        snapshot.PointerReleased = _releaseQueued;
        snapshot.Wheel = _wheel;
        _wheel = 0;
        _pressQueued = false;
        _releaseQueued = false;
        Hand(_keys, _holding, snapshot.KeysPressed, snapshot.KeysHeld);
        snapshot.PadConnected = _padConnected;
        Hand(_padPressed, _padHolding, snapshot.PadPressed, snapshot.PadHeld);
        snapshot.LeftStick = _stick;
        snapshot.Triggers = _triggers;
    }

    /// <summary>This frame's presses (held for the frame too) and the held ones; the presses are used up.</summary>
    private static void Hand<T>(HashSet<T> presses, HashSet<T> holding, HashSet<T> pressed, HashSet<T> held)
    {
        held.Clear();
        foreach (var p in presses)
        {
            pressed.Add(p);
            held.Add(p);
        }
        foreach (var h in holding) held.Add(h);
        presses.Clear();
    }
}
