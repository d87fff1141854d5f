using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, XDG_RUNTIME_DIR, X answers, Wayland socket that answers, expected, words of the message
    [InlineData(null, null, null, false, null, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, null, true, null, true, "")]
    [InlineData(":87", null, null, false, null, false, "X display ':87'")]
    [InlineData(null, "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", true, "")]
    [InlineData(null, "wayland-0", "/run/user/1", false, null, false, "no Wayland compositor answers at '/run/user/1/wayland-0'")]
    [InlineData(null, "wayland-0", null, false, null, false, "XDG_RUNTIME_DIR is not set")]
    [InlineData(null, "/tmp/w-sock", null, false, "/tmp/w-sock", true, "")]
    [InlineData(":87", "wayland-0", "/run/user/1", false, "/run/user/1/wayland-0", true, "")]
    [InlineData(":87", "wayland-0", "/run/user/1", false, null, false, "X display ':87' (DISPLAY) cannot be opened and no Wayland compositor")]
    public void AWindowNeedsADisplayThatAnswers(string? display, string? wayland, string? runtime, bool xAnswers, string? liveSocket, bool expected, string message)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };
        var triedX = new List<string>();
        bool ok = DisplayProbe.Available(
            k => env.GetValueOrDefault(k),
            name => { triedX.Add(name); return xAnswers; },
            socket => socket == liveSocket,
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
}
