using System.Net;
using System.Net.Sockets;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Checks, before the window library is asked for a window, that the named display really answers: an X11 display
/// (DISPLAY) and a Wayland display (WAYLAND_DISPLAY) must accept a connection on their sockets. The window library
/// does not survive a display that is named but missing, so this runs first.
/// </summary>
public static class DisplayProbe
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

    /// <summary>
    /// Whether the X server named <paramref name="name"/> ("[host]:display[.screen]") accepts a connection: its local
    /// socket (/tmp/.X11-unix/X&lt;display&gt;, or the abstract socket of that name) when no host or "unix" is
    /// given, else TCP port 6000 + display on the host. Only the connection is tried: Xlib itself is left to the
    /// window library (an Xlib call of ours before it initialises makes it crash now and then).
    /// </summary>
    public static bool OpenX11(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon < 0) return false;
        var host = name[..colon];
        var rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int display)) return false;
        if (host.StartsWith('/')) return SocketAnswers(host);
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{display}";
            return SocketAnswers(path) || OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path), AddressFamily.Unix);
        }
        if (display > 59535) return false;
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + display).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>Whether something accepts connections on the Unix socket at <paramref name="path"/>.</summary>
    public static bool SocketAnswers(string path) => File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path), AddressFamily.Unix);

    private static bool Connects(EndPoint endPoint, AddressFamily family)
    {
        try
        {
            using var s = new Socket(family, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
