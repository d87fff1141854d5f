using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The left mouse button's presses and releases on Windows, every one of them, also a press and release that arrive
/// inside one poll of the window's events (the window library then keeps only the last state). The window's own
/// message procedure is put behind ours: ours notes the button messages, then hands every message on unchanged.
/// The messages come while the window library polls, on the game's thread. One window per process.
/// </summary>
internal sealed class Win32Buttons : IRawButtons
{
    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202, LeftButtonDoubleClick = 0x0203;

    private static readonly Queue<bool> Changes = new();
    private static IntPtr _previous;
    private readonly IntPtr _window;

    private Win32Buttons(IntPtr window) => _window = window;

    /// <summary>Hooks the open window's messages, or null off Windows or where the window cannot be reached.</summary>
    public static unsafe Win32Buttons? TryHook()
    {
        if (!OperatingSystem.IsWindows() || _previous != IntPtr.Zero) return null;
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return null;
        delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &Procedure;
        _previous = SetWindowLongPtrW(window, WindowProcedureIndex, (IntPtr)procedure);
        return _previous == IntPtr.Zero ? null : new Win32Buttons(window);
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (message is LeftButtonDown or LeftButtonDoubleClick) Changes.Enqueue(true);
        else if (message == LeftButtonUp) Changes.Enqueue(false);
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    /// <inheritdoc />
    public void Drain(Action<bool> changed)
    {
        while (Changes.TryDequeue(out bool down)) changed(down);
    }

    /// <summary>Gives the window its own message procedure back (before the window closes).</summary>
    public void Dispose()
    {
        if (_previous == IntPtr.Zero) return;
        _ = SetWindowLongPtrW(_window, WindowProcedureIndex, _previous);
        _previous = IntPtr.Zero;
        Changes.Clear();
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
