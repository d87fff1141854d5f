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
    /// replaceable so the rule can be checked without a display). <paramref name="windowsOnWayland"/> says whether the
    /// window library can open a window on Wayland itself; without that, an answering Wayland compositor is no
    /// display for us unless an X server (Xwayland) runs beside it. <paramref name="message"/> says what is missing.
    /// </summary>
    public static bool Available(Func<string, string?> environment, Func<string, bool> openX11, Func<string, bool> waylandAnswers, bool windowsOnWayland, out string message) =>
        Available(environment, (string name, out string? refusal) => { refusal = null; return openX11(name); }, waylandAnswers, windowsOnWayland, out message);

    /// <summary>Tries to open an X display; <paramref name="refusal"/> is the server's reason when it answered but refused.</summary>
    public delegate bool XOpener(string name, out string? refusal);

    /// <summary><see cref="Available(Func{string, string?}, Func{string, bool}, Func{string, bool}, bool, out string)"/> with the X server's reason for a refusal in the message.</summary>
    public static bool Available(Func<string, string?> environment, XOpener openX11, Func<string, bool> waylandAnswers, bool windowsOnWayland, out string message)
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
        string? refusal = null;
        if (hasX11 && openX11(x11!, out refusal)) return true;
        string? socket = hasWayland ? WaylandSocket(wayland!, environment("XDG_RUNTIME_DIR")) : null;
        bool waylandLive = socket != null && waylandAnswers(socket);
        if (waylandLive && windowsOnWayland) return true;
        string? xProblem = !hasX11 ? null : refusal == null
            ? $"the X display '{x11}' (DISPLAY) cannot be opened"
            : $"the X display '{x11}' (DISPLAY) refused the connection ({refusal.TrimEnd('.')}; is XAUTHORITY set?)";
        if (waylandLive)
        {
            // The window library would fail to start and carry on into a crash: refuse here with the way out.
            message = $"No display for this build: only the Wayland compositor at '{socket}' (WAYLAND_DISPLAY) answers and " +
                      (xProblem ?? "no X display is set (DISPLAY)") +
                      ", but the game's window library opens windows through X11 only. Run Xwayland beside the compositor " +
                      "(most Wayland desktops start it and set DISPLAY) and point DISPLAY at it, or pass --headless.";
            return false;
        }
        var problems = new List<string>();
        if (xProblem != null) problems.Add(xProblem);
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
    /// Whether the X server named <paramref name="name"/> ("[host]:display[.screen]") lets us in, as the window
    /// library's own connection will be let in: its local socket (/tmp/.X11-unix/X&lt;display&gt;, or the abstract
    /// socket of that name) when no host or "unix" is given, else TCP port 6000 + display on the host; then the X
    /// connection handshake with the cookie the Xauthority file (XAUTHORITY, else ~/.Xauthority) holds for that
    /// display. A server that refuses us ("Authorization required") does not count. Xlib itself is left to the
    /// window library (an Xlib call of ours before it initialises makes it crash now and then).
    /// </summary>
    public static bool OpenX11(string name) => OpenX11(name, XAuthority.DefaultFile(), Environment.MachineName, out _);

    /// <summary>
    /// <see cref="OpenX11(string)"/> with the Xauthority file and this machine's host name given;
    /// <paramref name="refusal"/> is the server's reason when it answered but refused.
    /// </summary>
    public static bool OpenX11(string name, string? xauthorityFile, string hostName, out string? refusal)
    {
        refusal = null;
        int colon = name.LastIndexOf(':');
        if (colon < 0) return false;
        var host = name[..colon];
        var rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        var number = dot < 0 ? rest : rest[..dot];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int display)) return false;
        Socket? socket;
        bool local = host.Length == 0 || host == "unix" || host.StartsWith('/');
        if (host.StartsWith('/')) socket = File.Exists(host) ? Connect(new UnixDomainSocketEndPoint(host)) : null;
        else if (local)
        {
            var path = $"/tmp/.X11-unix/X{display}";
            socket = (File.Exists(path) ? Connect(new UnixDomainSocketEndPoint(path)) : null)
                ?? (OperatingSystem.IsLinux() ? Connect(new UnixDomainSocketEndPoint("\0" + path)) : null);
        }
        else
        {
            if (display > 59535) return false;
            socket = ConnectTcp(host, 6000 + display);
        }
        if (socket == null) return false;
        using (socket)
        {
            var cookie = xauthorityFile == null ? null : XAuthority.CookieFor(xauthorityFile, local ? hostName : host, local, number);
            return XAuthority.Handshake(socket, cookie, out refusal);
        }
    }

    /// <summary>Whether something accepts connections on the Unix socket at <paramref name="path"/>.</summary>
    public static bool SocketAnswers(string path) => File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path), AddressFamily.Unix);

    private static Socket? Connect(EndPoint endPoint)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(endPoint);
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }

    private static Socket? ConnectTcp(string host, int port)
    {
        var tcp = new TcpClient();
        try
        {
            if (tcp.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected) return tcp.Client;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
        }
        tcp.Dispose();
        return null;
    }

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
