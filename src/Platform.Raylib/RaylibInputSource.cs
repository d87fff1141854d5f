using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Pointer and keys from the window: the first touch when there is one, otherwise the left mouse button;
/// positions in pixels from the bottom left, y up. Polled by the engine at the start of each frame, which
/// only happens while the window is open. No press is lost, however short: key presses come from the window
/// library's queue of pressed keys, and on X11 the mouse button's raw presses and releases are read one by one
/// (elsewhere the library's per-frame edges are used); an <see cref="InputEdgeLatch"/> hands them to the frames
/// in order, so a click shorter than a frame reads as pressed and released in the next frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly Key[] MappedKeys = KeyMap.Select(k => k.Key).Distinct().ToArray();
    private readonly InputEdgeLatch _latch = new();
    private readonly HashSet<Key> _latchedDown = new();
    private readonly Action<bool> _rawChanged;
    private X11RawButtons? _raw;
    private bool _rawTried;
    private bool _touchWasDown;

    /// <summary>A source for the window that is open when it is first polled.</summary>
    public RaylibInputSource() => _rawChanged = RawChanged;

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = X11RawButtons.TryOpen();
        }
        float height = Raylib_cs.Raylib.GetScreenHeight();
        Vector2 position;
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib_cs.Raylib.GetTouchPosition(0);
            if (!_touchWasDown) _latch.PointerChanged(true);
            _touchWasDown = true;
            _raw?.Drain(static _ => { });
        }
        else
        {
            position = Raylib_cs.Raylib.GetMousePosition();
            if (_touchWasDown) _latch.PointerChanged(false);
            _touchWasDown = false;
            bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            if (_raw != null) _raw.Drain(_rawChanged);
            else
            {
                if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) _latch.PointerChanged(true);
                if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) _latch.PointerChanged(false);
            }
            _latch.Resync(down);
        }
        snapshot.PointerPosition = FlipY(position, height);
        snapshot.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();

        // Presses in the order they came (taps shorter than a frame included), then releases of keys no longer down.
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (!ByRaylib.TryGetValue((KeyboardKey)code, out var key)) continue;
            _latch.KeyChanged(key, true);
            _latchedDown.Add(key);
        }
        foreach (var key in MappedKeys)
        {
            if (!_latchedDown.Contains(key) || IsDown(key)) continue;
            _latch.KeyChanged(key, false);
            _latchedDown.Remove(key);
        }
        _latch.Fill(snapshot);
    }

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
