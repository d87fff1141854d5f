using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Pointer and keys from the window: the first touch when there is one, otherwise the left mouse button;
/// positions in pixels from the bottom left, y up. Polled by the engine at the start of each frame, which
/// only happens while the window is open.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private bool _touchWasDown;

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        float height = Raylib_cs.Raylib.GetScreenHeight();
        Vector2 position;
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib_cs.Raylib.GetTouchPosition(0);
            snapshot.PointerDown = true;
            snapshot.PointerPressed = !_touchWasDown;
            _touchWasDown = true;
        }
        else
        {
            position = Raylib_cs.Raylib.GetMousePosition();
            snapshot.PointerDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            snapshot.PointerPressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
            snapshot.PointerReleased = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left) || _touchWasDown;
            _touchWasDown = false;
        }
        snapshot.PointerPosition = FlipY(position, height);
        snapshot.KeysHeld.Clear();
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylibKey)) snapshot.KeysPressed.Add(key);
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey)) snapshot.KeysHeld.Add(key);
        }
    }

    /// <summary>A window position (y down from the top) as an engine screen position (y up from the bottom).</summary>
    public static Vector2 FlipY(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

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
        return list.ToArray();
    }
}
