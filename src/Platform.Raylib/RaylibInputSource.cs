using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Pointer and keys from the window: the first touch when there is one, otherwise the left mouse button;
/// positions in pixels from the bottom left, y up. Polled by the engine at the start of each frame, which
/// only happens while the window is open. No press is lost, however short: key presses come from the window
/// library's queue of pressed keys, and on X11 and Windows the mouse button's presses and releases are read one by
/// one (<see cref="X11RawButtons"/>, <see cref="Win32Buttons"/>); elsewhere the library's edges of each poll of its events are used, and the host polls about every millisecond
/// while a frame waits (<see cref="Sample"/>). An <see cref="InputEdgeLatch"/> hands them to the frames in order, so
/// a click shorter than a frame reads as pressed and released in the next frame. The first gamepad
/// connected is read each frame (pads may be plugged in and out at any time) through the library's pad database,
/// to which the player's own mapping file in the data folder is added when the source is first polled.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly Key[] MappedKeys = KeyMap.Select(k => k.Key).Distinct().ToArray();
    private readonly InputEdgeLatch _latch = new();
    private readonly PolledEdges _edges;
    private readonly HashSet<Key> _latchedDown = new();
    private readonly Action<bool> _rawChanged;
    private IRawButtons? _raw;
    private bool _rawTried;
    private bool _touchWasDown;
    private readonly DebugLog? _log;
    private readonly string? _mappingsFile;
    private readonly PadWatcher? _pads;
    private int _padIndex = -1;
    private string? _padName;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStickClick, GamepadButton.LeftThumb), (PadButton.RightStickClick, GamepadButton.RightThumb),
    ];

    /// <summary>Pads the window library can tell apart.</summary>
    private const int MaxPads = 4;

    /// <summary>
    /// A source for the window that is open when it is first polled; pad news go to <paramref name="log"/>, and the
    /// player's pad mappings are read from <paramref name="dataDirectory"/> (see <see cref="PadMappings"/>).
    /// </summary>
    public RaylibInputSource(DebugLog? log = null, string? dataDirectory = null)
    {
        _rawChanged = RawChanged;
        _edges = new PolledEdges(_latch);
        _log = log;
        if (dataDirectory != null) _mappingsFile = Path.Combine(dataDirectory, PadMappings.FileName);
        if (log != null) _pads = new PadWatcher(log, _mappingsFile ?? PadMappings.FileName);
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = (IRawButtons?)X11RawButtons.TryOpen() ?? Win32Buttons.TryHook();
            LoadPadMappings();
        }
        float height = Raylib_cs.Raylib.GetScreenHeight();
        ReadPoll();
        Vector2 position;
        if (_touchWasDown)
        {
            position = Raylib_cs.Raylib.GetTouchPosition(0);
            _raw?.Drain(static _ => { });
        }
        else
        {
            position = Raylib_cs.Raylib.GetMousePosition();
            bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            _raw?.Drain(_rawChanged);
            _latch.Resync(down);
        }
        snapshot.PointerPosition = FlipY(position, height);
        snapshot.Wheel = 0;

        // Releases of keys no longer down (their presses came in order from the library's queue, taps included).
        foreach (var key in MappedKeys)
        {
            if (!_latchedDown.Contains(key) || IsDown(key)) continue;
            _latch.KeyChanged(key, false);
            _latchedDown.Remove(key);
        }
        _latch.Fill(snapshot);
        PollPad(snapshot);
        _edges.Fill(snapshot);
    }

    /// <summary>
    /// Reads the edges of the window library's latest poll of its events. The host calls this before each extra poll
    /// it makes while a frame waits (the next poll replaces them); <see cref="Poll"/> reads the last poll itself.
    /// </summary>
    public void Sample()
    {
        if (_rawTried) ReadPoll();
    }

    /// <summary>One poll's touch and mouse button edges, key presses (in the order they came), wheel and pad presses.</summary>
    private void ReadPoll()
    {
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            if (!_touchWasDown) _latch.PointerChanged(true);
            _touchWasDown = true;
        }
        else
        {
            if (_touchWasDown) _latch.PointerChanged(false);
            _touchWasDown = false;
            if (_raw == null)
                _edges.Pointer(Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left));
        }
        _edges.Wheel(Raylib_cs.Raylib.GetMouseWheelMove());
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (!ByRaylib.TryGetValue((KeyboardKey)code, out var key)) continue;
            _latch.KeyChanged(key, true);
            _latchedDown.Add(key);
        }
        if (FirstPad() is int pad and >= 0)
        {
            foreach (var (button, raylibButton) in PadMap)
                if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, raylibButton)) _edges.PadPressed(button);
        }
    }

    private static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib_cs.Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private void LoadPadMappings()
    {
        if (_mappingsFile == null || _log == null || PadMappings.Read(_mappingsFile, _log) is not { } mappings) return;
        if (Raylib_cs.Raylib.SetGamepadMappings(mappings) == 0)
            _log.Warning($"The window library refused the pad mappings in {_mappingsFile}; the built-in pad database is used alone.");
    }

    /// <summary>The first connected pad: its buttons held (their presses come from every poll's edges), left stick (y up) and triggers (0..1).</summary>
    private void PollPad(InputSnapshot snapshot)
    {
        snapshot.PadHeld.Clear();
        int pad = FirstPad();
        snapshot.PadConnected = pad >= 0;
        if (pad < 0)
        {
            _edges.ForgetPad();
            snapshot.LeftStick = System.Numerics.Vector2.Zero;
            snapshot.Triggers = System.Numerics.Vector2.Zero;
            _padIndex = -1;
            _pads?.Observe(null, false);
            return;
        }
        foreach (var (button, raylibButton) in PadMap)
            if (Raylib_cs.Raylib.IsGamepadButtonDown(pad, raylibButton)) snapshot.PadHeld.Add(button);
        float x = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        float lt = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger);
        float rt = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
        snapshot.LeftStick = new System.Numerics.Vector2(x, -y);
        snapshot.Triggers = new System.Numerics.Vector2(TriggerTravel(lt), TriggerTravel(rt));
        if (_pads != null)
        {
            bool alive = snapshot.PadHeld.Count > 0 || x != 0 || y != 0 || lt != 0 || rt != 0
                || Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX) != 0
                || Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY) != 0;
            if (pad != _padIndex) _padName = Raylib_cs.Raylib.GetGamepadName_(pad); // asked once per connection: no string per frame
            _padIndex = pad;
            _pads.Observe(_padName, alive);
        }
    }

    /// <summary>A trigger's reading (-1 at rest to 1 fully pulled) as its travel, 0..1.</summary>
    public static float TriggerTravel(float reading) => Math.Clamp((reading + 1f) * 0.5f, 0f, 1f);

    /// <summary>Whether any window key mapped to <paramref name="key"/> is down (both shift keys are one key).</summary>
    private static bool IsDown(Key key)
    {
        foreach (var (k, raylibKey) in KeyMap)
            if (k == key && Raylib_cs.Raylib.IsKeyDown(raylibKey)) return true;
        return false;
    }

    /// <summary>A raw button change counts only while the pointer is over the window.</summary>
    private void RawChanged(bool down)
    {
        if (Raylib_cs.Raylib.IsCursorOnScreen() || !down) _latch.PointerChanged(down);
    }

    /// <summary>A window position (y down from the top) as an engine screen position (y up from the bottom).</summary>
    public static Vector2 FlipY(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>Closes the raw-input connection.</summary>
    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Shift, KeyboardKey.LeftShift));
        list.Add((Key.Shift, KeyboardKey.RightShift));
        return list.ToArray();
    }
}
