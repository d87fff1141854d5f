using System.Numerics;

namespace CannonClash.Platform;

/// <summary>The pointer, keys and gamepad as seen by the current frame.</summary>
public sealed class InputState
{
    private readonly InputSnapshot _snapshot = new();
    private bool _wasDown;
    private Vector2 _lastPosition;
    private bool _hasPosition;

    /// <summary>Where input comes from; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>
    /// Decides whether a screen point (pixels, y up) lies over an interactive UI element. The UI layer sets it;
    /// with none set, nothing is over the UI.
    /// </summary>
    public Func<Vector2, bool>? PointerOverUiQuery { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => _snapshot.PointerPressed;

    /// <summary>The pointer is held down.</summary>
    public bool PointerHeld => _snapshot.PointerDown;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased => _snapshot.PointerReleased;

    /// <summary>Pointer position in pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition => _snapshot.PointerPosition;

    /// <summary>Mouse wheel notches turned this frame (positive away from the user: scroll up); 0 without a wheel.</summary>
    public float WheelDelta => _snapshot.Wheel;

    /// <summary>True when the pointer is over an interactive UI element now.</summary>
    public bool IsPointerOverUi => PointerOverUiQuery?.Invoke(_snapshot.PointerPosition) ?? false;

    /// <summary>
    /// The device the player used last: a pointer press or motion makes it <see cref="InputDevice.Pointer"/>, a key
    /// press <see cref="InputDevice.Keyboard"/>, a pad button, a stick out of its dead zone or a pulled trigger
    /// <see cref="InputDevice.Gamepad"/>. Prompts and the focus ring follow it; nothing in play depends on it.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected => _snapshot.PadConnected;

    /// <summary>The pad button went down this frame.</summary>
    public bool PadPressed(PadButton button) => _snapshot.PadPressed.Contains(button);

    /// <summary>The pad button is held.</summary>
    public bool PadHeld(PadButton button) => _snapshot.PadHeld.Contains(button);

    /// <summary>The left stick as read (each axis -1..1, y up); <see cref="PadStick.Shape"/> makes a steering value of it.</summary>
    public Vector2 LeftStick => _snapshot.LeftStick;

    /// <summary>The analogue triggers (left in x, right in y), 0..1.</summary>
    public Vector2 Triggers => _snapshot.Triggers;

    /// <summary>The key went down this frame.</summary>
    public bool KeyPressed(Key key) => _snapshot.KeysPressed.Contains(key);

    /// <summary>The key is held.</summary>
    public bool KeyHeld(Key key) => _snapshot.KeysHeld.Contains(key);

    internal void BeginFrame()
    {
        _snapshot.ClearEdges();
        if (Source == null)
        {
            if (_wasDown) _snapshot.PointerReleased = true;
            _snapshot.PointerDown = false;
            _snapshot.KeysHeld.Clear();
            _snapshot.PadHeld.Clear();
            _snapshot.PadConnected = false;
            _snapshot.LeftStick = Vector2.Zero;
            _snapshot.Triggers = Vector2.Zero;
        }
        else Source.Poll(_snapshot);
        // Derive edges a source did not report itself.
        if (_snapshot.PointerDown && !_wasDown) _snapshot.PointerPressed = true;
        if (!_snapshot.PointerDown && _wasDown) _snapshot.PointerReleased = true;
        _wasDown = _snapshot.PointerDown;
        TrackDevice();
    }

    private void TrackDevice()
    {
        bool moved = _hasPosition && _snapshot.PointerPosition != _lastPosition;
        _lastPosition = _snapshot.PointerPosition;
        _hasPosition = true;
        if (_snapshot.KeysPressed.Count > 0) LastDevice = InputDevice.Keyboard;
        if (_snapshot.PadPressed.Count > 0 || PadStick.Shape(_snapshot.LeftStick) != Vector2.Zero || _snapshot.Triggers.X > 0.5f
            || _snapshot.Triggers.Y > 0.5f)
            LastDevice = InputDevice.Gamepad;
        if (moved || _snapshot.PointerPressed) LastDevice = InputDevice.Pointer;
    }
}
