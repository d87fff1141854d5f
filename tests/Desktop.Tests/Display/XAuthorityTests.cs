/*
 * Tests how a cookie is looked up in an Xauthority file and how the display check uses it when it
 * connects. The lookup tests write small binary files with AuthorityFile and pass them to
 * XAuthority.CookieFor. The handshake and start-up tests talk to a FakeXServer, first from inside
 * this process and then from the real executable started as a child. Files go below one temporary
 * folder per test case, deleted by Dispose.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

public sealed class XAuthorityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private const ushort Local = 256, Internet = 0, Wild = 65535;

    /// <summary>An Xauthority file of entries (family, address bytes, display number, cookie name, cookie data).</summary>
    private string AuthorityFile(params (ushort Family, byte[] Address, string Display, string Name, string Data)[] entries)
    {
        var bytes = new List<byte>();
        // Appends one counted field: a two-byte big-endian length and then the bytes, so display
        // "5" becomes 00 01 35. An empty array still writes its length, 00 00, which is how the
        // wildcard entry leaves out address and display.
        void Field(byte[] value)
        {
            var length = new byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)value.Length);
            bytes.AddRange(length);
            bytes.AddRange(value);
        }
        foreach (var e in entries)
        {
            var family = new byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(family, e.Family);
            bytes.AddRange(family);
            Field(e.Address);
            Field(Encoding.ASCII.GetBytes(e.Display));
            Field(Encoding.ASCII.GetBytes(e.Name));
            Field(Encoding.ASCII.GetBytes(e.Data));
        }
        // A new name per call lets one test build several files without overwriting an earlier
        // one.
        var path = Path.Combine(_folder.Path, "auth-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, bytes.ToArray());
        return path;
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Theory]
    // host, local, display: the cookie data found (null: none)
    [InlineData("box", true, "5", "for-box-5")]
    [InlineData("box", true, "0", "wild")]          // the entry for another machine's :0 is not ours
    [InlineData("127.0.0.1", false, "7", "tcp-7")]
    [InlineData("127.0.0.1", false, "5", "wild")]   // a local entry does not serve a TCP display
    public void TheCookieIsTheFirstEntryForThisHostAndDisplay(string host, bool local, string display, string expected)
    {
        // The order matters because the first match wins: the wildcard entry fits any host and
        // display, so it has to stay last or it would hide the others. For "box" with display 0,
        // the first entry has the right number but another host, the second the right host but
        // number 5, and the third is a TCP address, so the search ends at "wild".
        var file = AuthorityFile(
            (Local, Ascii("other"), "0", "MIT-MAGIC-COOKIE-1", "for-other-0"),
            (Local, Ascii("box"), "5", "MIT-MAGIC-COOKIE-1", "for-box-5"),
            (Internet, [127, 0, 0, 1], "7", "MIT-MAGIC-COOKIE-1", "tcp-7"),
            (Wild, [], "", "MIT-MAGIC-COOKIE-1", "wild"));
        var cookie = XAuthority.CookieFor(file, host, local, display);
        Assert.NotNull(cookie);
        Assert.Equal("MIT-MAGIC-COOKIE-1", cookie.Protocol);
        Assert.Equal(expected, Encoding.ASCII.GetString(cookie.Data));
    }

    [Fact]
    public void AMissingTruncatedOrUnmatchedFileHasNoCookie()
    {
        Assert.Null(XAuthority.CookieFor(Path.Combine(_folder.Path, "none"), "box", true, "0"));
        var whole = File.ReadAllBytes(AuthorityFile((Local, Ascii("box"), "0", "MIT-MAGIC-COOKIE-1", "0123456789abcdef")));
        var cut = Path.Combine(_folder.Path, "cut");
        // Dropping four bytes leaves the last field announcing 16 bytes of cookie data with only
        // 12 present, so the reader must notice the short field rather than return part of a
        // cookie.
        File.WriteAllBytes(cut, whole[..^4]);
        Assert.Null(XAuthority.CookieFor(cut, "box", true, "0"));
        // This file is well formed and names the right host, but its entry is for display 1 while
        // display 0 is asked for.
        Assert.Null(XAuthority.CookieFor(AuthorityFile((Local, Ascii("box"), "1", "MIT-MAGIC-COOKIE-1", "x")), "box", true, "0"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Authorization required, but no authorization protocol specified")]
    public void TheDisplayCheckGoesThroughTheHandshakeWithTheCookie(string? refusal)
    {
        if (!OperatingSystem.IsLinux()) return; // the stand-in server lives on an abstract socket
        using var server = new FakeXServer(refusal);
        var file = AuthorityFile((Local, Ascii("box"), server.Display.ToString(), "MIT-MAGIC-COOKIE-1", "secret-cookie"));
        // The authority file and the host name are passed in, so the result does not depend on the
        // cookies or the name of the machine running the test.
        bool open = DisplayProbe.OpenX11($":{server.Display}", file, "box", out var why);
        Assert.Equal(refusal == null, open);
        // One value serves both rows: a null refusal makes the server accept and the reason must
        // be null, while a text must come back word for word, without the padding the server adds.
        Assert.Equal(refusal, why);
        var setup = Assert.Single(server.Setups);
        // An X client opens with its byte order, 'l' for little-endian. The fixed part of the
        // setup takes 12 bytes, so the 18 characters of the protocol name start at offset 12; the
        // cookie data follows after padding and is therefore searched for, not read at an offset.
        Assert.Equal((byte)'l', setup[0]);
        Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(setup, 12, 18));
        Assert.Contains("secret-cookie", Encoding.ASCII.GetString(setup));
    }

    [Fact]
    public void ARefusingDisplayIsNamedWithTheServersReason()
    {
        // WAYLAND_DISPLAY is absent from the table and reads as null, so only the X refusal can
        // shape the message.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":9" };
        bool ok = DisplayProbe.Available(k => env.GetValueOrDefault(k),
            (string name, out string? refusal) => { refusal = "No protocol specified"; return false; }, _ => false, DesktopHost.WindowsOnWayland, out var message);
        Assert.False(ok);
        Assert.Contains("':9' (DISPLAY) refused the connection (No protocol specified; is XAUTHORITY set?)", message);
    }

    // The window opens while the start-up's steps run beside it. When the window system fails to start there, a step
    // that refuses the run (broken content here) still has the last word, as when the steps ran before the window.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ADisplayThatGoesAwayWhileTheWindowOpensEndsWithTheNoDisplayMessage(bool brokenContent)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The stand-in lets the display check in, then hangs up on the window library's own connection.
        using var server = new FakeXServer(refusal: null);
        var content = Path.Combine(_folder.Path, "content");
        if (brokenContent)
        {
            Directory.CreateDirectory(content);
            // The list names a scene that the folder does not hold, which makes a start-up step
            // refuse the run.
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/NoSuchScene\" ] }");
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CannonClash"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "--frames", "5", "--data-dir", Path.Combine(_folder.Path, "data") },
        };
        if (brokenContent)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        start.Environment["DISPLAY"] = $":{server.Display}";
        // The child inherits the test machine's environment; a live Wayland compositor named there
        // could otherwise change the outcome.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        // Reading of standard error starts before standard output is drained, because a child that
        // fills a pipe nobody reads would block and never exit.
        var error = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(60_000)) game.Kill(); // a guard against a hung test, not a measurement
        var message = await error;
        Assert.True(server.Setups.Count >= 2); // the check and the window library both knocked
        if (brokenContent)
        {
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("NoSuchScene", message);
            Assert.DoesNotContain("No display", message);
            return;
        }
        Assert.Equal(DesktopHost.NoDisplayExitCode, game.ExitCode); // not 139, a segmentation fault
        Assert.Contains($"the window system could not start on the display ':{server.Display}' (X11: Failed to open display", message);
    }
}
