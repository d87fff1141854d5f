using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Input for tests, bots and replays: set what the pointer and keys do, and the next frame sees it. The pointer
/// stays where it was put until moved; a pressed key lasts one frame, a held key stays down until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool _down;
    private bool _pressQueued;
    private bool _releaseQueued;
    private Vector2 _position;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _holding = new();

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
        snapshot.KeysHeld.Clear();
        foreach (var k in _keys)
        {
            snapshot.KeysPressed.Add(k);
            snapshot.KeysHeld.Add(k);
        }
        foreach (var k in _holding) snapshot.KeysHeld.Add(k);
        _keys.Clear();
    }
}
