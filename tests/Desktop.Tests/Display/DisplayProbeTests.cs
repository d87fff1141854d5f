using System.Diagnostics;
using System.Net.Sockets;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, XDG_RUNTIME_DIR, X answers, Wayland socket that answers, window library opens Wayland
    // windows, expected, words of the message
    [InlineData(null, null, null, false, null, true, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, null, true, null, false, true, "")]
    [InlineData(":87", null, null, false, null, false, false, "X display ':87'")]
    [InlineData(null, "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", true, true, "")]
    [InlineData(null, "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", false, false,
        "only the Wayland compositor at '/run/user/1/wayland-0' (WAYLAND_DISPLAY) answers and no X display is set (DISPLAY), but the game's window library opens windows through X11 only. Run Xwayland")]
    [InlineData(null, "wayland-0", "/run/user/1", false, null, true, false, "no Wayland compositor answers at '/run/user/1/wayland-0'")]
    [InlineData(null, "wayland-0", null, false, null, true, false, "XDG_RUNTIME_DIR is not set")]
    [InlineData(null, "/tmp/w-sock", null, false, "/tmp/w-sock", true, true, "")]
    [InlineData(null, "/tmp/w-sock", null, false, "/tmp/w-sock", false, false, "only the Wayland compositor at '/tmp/w-sock'")]
    [InlineData(":87", "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", true, true, "")]
    [InlineData(":87", "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", false, false,
        "answers and the X display ':87' (DISPLAY) cannot be opened, but the game's window library opens windows through X11 only. Run Xwayland")]
    [InlineData(":0", "wayland-0", "/run/user/1", true, "/run/user/1/wayland-0", false, true, "")] // Xwayland beside the compositor
    [InlineData(":87", "wayland-0", "/run/user/1", false, null, false, false, "X display ':87' (DISPLAY) cannot be opened and no Wayland compositor")]
    public void AWindowNeedsADisplayThatAnswers(string? display, string? wayland, string? runtime, bool xAnswers, string? liveSocket, bool windowsOnWayland, bool expected, string message)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };
        var triedX = new List<string>();
        bool ok = DisplayProbe.Available(
            k => env.GetValueOrDefault(k),
            name => { triedX.Add(name); return xAnswers; },
            socket => socket == liveSocket,
            windowsOnWayland,
            out var why);
        Assert.Equal(expected, ok);
        if (expected) Assert.Equal("", why);
        else Assert.Contains(message, why);
        Assert.Equal(display == null ? [] : new[] { display }, triedX);
    }

    [Theory]
    [InlineData("")]
    [InlineData("87")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":87")]          // no X server there
    [InlineData("unix:87.0")]
    public void ADisplayNameThatIsMalformedOrHasNoServerDoesNotOpen(string name) => Assert.False(DisplayProbe.OpenX11(name));

    // The window library is built for X11 only: with a Wayland compositor and no X server its start fails, which
    // crashed the process. The game must refuse with the no-display exit code and point at Xwayland instead.
    [Theory]
    [InlineData(false)] // only WAYLAND_DISPLAY
    [InlineData(true)]  // DISPLAY names an X server that is not there, beside a live compositor
    public async Task AWaylandCompositorWithoutAnXServerEndsWithTheXwaylandMessage(bool deadDisplay)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // A compositor stand-in: a socket that accepts connections (the display check asks no more of it).
        var socketPath = Path.Combine(folder.Path, "wayland-cc");
        using var compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        compositor.Bind(new UnixDomainSocketEndPoint(socketPath));
        compositor.Listen(8);
        var knocked = compositor.AcceptAsync();
        string? display = null;
        if (deadDisplay)
        {
            for (int n = 4000 + Random.Shared.Next(20000); display == null; n++)
                if (!DisplayProbe.OpenX11($":{n}")) display = $":{n}";
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CannonClash"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "--frames", "5", "--data-dir", Path.Combine(folder.Path, "data") },
        };
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment["WAYLAND_DISPLAY"] = socketPath;
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(60_000)) game.Kill(); // a guard against a hung test, not a measurement
        Assert.Equal(DesktopHost.NoDisplayExitCode, game.ExitCode); // not 139, a segmentation fault
        var message = await error;
        Assert.Contains($"only the Wayland compositor at '{socketPath}' (WAYLAND_DISPLAY) answers", message);
        Assert.Contains("Run Xwayland", message);
        if (display != null) Assert.Contains($"the X display '{display}' (DISPLAY) cannot be opened", message);
        Assert.True(knocked.IsCompleted); // the check really reached the compositor
        (await knocked).Dispose();
    }
}
