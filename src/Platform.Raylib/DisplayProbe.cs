using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Checks, before the window library is asked for a window, that the named display really answers: an X11 display
/// (DISPLAY) is opened and closed again through libX11, a Wayland display (WAYLAND_DISPLAY) is reached through its
/// socket. The window library does not survive a display that is named but missing, so this runs first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// Whether a window can be opened with the given environment. <paramref name="openX11"/> tries to open the X
    /// display named by DISPLAY and <paramref name="waylandAnswers"/> tries the Wayland socket at a path (both
    /// replaceable so the rule can be checked without a display). <paramref name="message"/> says what is missing.
    /// </summary>
    public static bool Available(Func<string, string?> environment, Func<string, bool> openX11, Func<string, bool> waylandAnswers, out string message)
    {
        message = "";
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        bool hasX11 = !string.IsNullOrEmpty(x11), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX11 && !hasWayland)
        {
            message = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened. " +
                      "Run from a desktop session, or under a virtual screen, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>, or pass --headless.";
            return false;
        }
        if (hasX11 && openX11(x11!)) return true;
        string? socket = hasWayland ? WaylandSocket(wayland!, environment("XDG_RUNTIME_DIR")) : null;
        if (socket != null && waylandAnswers(socket)) return true;
        var problems = new List<string>();
        if (hasX11) problems.Add($"the X display '{x11}' (DISPLAY) cannot be opened");
        if (hasWayland) problems.Add(socket == null
            ? $"the Wayland display '{wayland}' (WAYLAND_DISPLAY) has no socket path (XDG_RUNTIME_DIR is not set)"
            : $"no Wayland compositor answers at '{socket}' (WAYLAND_DISPLAY)");
        message = $"No display: {string.Join(" and ", problems)}, so no window can be opened. " +
                  "Start the display server, correct the variable, or pass --headless.";
        return false;
    }

    /// <summary>The socket of a Wayland display name: the name itself when absolute, else under XDG_RUNTIME_DIR.</summary>
    public static string? WaylandSocket(string name, string? runtimeDir) =>
        Path.IsPathRooted(name) ? name : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, name);

    /// <summary>Opens and closes the X display named <paramref name="name"/>; false when it does not answer or libX11 is missing.</summary>
    public static bool OpenX11(string name)
    {
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether something accepts connections on the Unix socket at <paramref name="path"/>.</summary>
    public static bool SocketAnswers(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
