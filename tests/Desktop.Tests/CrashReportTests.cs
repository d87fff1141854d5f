using System.Diagnostics;
using System.Text.RegularExpressions;
using CannonClash.Desktop.Crash;

namespace CannonClash.Desktop.Tests;

/// <summary>
/// A failure forced in a frame, on the game's thread and on a worker thread: the crash report in the data folder, the
/// session's replay beside it, the progress on disk, one console line, exit code 4; no folder of the player's in the
/// report.
/// </summary>
public sealed partial class CrashReportTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data => Path.Combine(_folder.Path, "data");

    private string[] Arguments(string frames) =>
        ["--headless", "--autoplay", "--frames", frames, "--seed", "3", "--level", "2", "--data-dir", Data,
         "--record", Path.Combine(_folder.Path, "session.replay")];

    [Fact]
    public void AFailureInAFrameOfTheGamesThreadLeavesTheReportTheReplayAndTheProgress()
    {
        var run = EntryPoint.RunWith(new Dictionary<string, string?> { [ForcedFailure.Variable] = "60" }, Arguments("300"));

        Assert.Equal(CrashGuard.ExitCode, run.ExitCode);
        var report = AssertLeftBehind(run.Error, "the main thread");
        Assert.Contains("frame:    60\n", report, StringComparison.Ordinal);
        // the session's replay ends where the game stopped
        var replay = File.ReadAllLines(Path.Combine(Data, Path.GetFileNameWithoutExtension(Assert.Single(Directory.GetFiles(Data, "crash-*.txt"))) + ".replay"));
        Assert.StartsWith("{", replay[0], StringComparison.Ordinal);
        Assert.All(replay.Skip(1).Where(l => char.IsDigit(l[0])), l => Assert.InRange(int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 0, 60));
    }

    [Fact]
    public async Task AFailureOnAWorkerThreadLeavesTheReportTheReplayAndTheProgress()
    {
        // an exception no code catches on another thread ends the process: run the game in a process of its own
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "CannonClash.exe" : "CannonClash"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments("100000")) start.ArgumentList.Add(a);
        start.Environment[ForcedFailure.Variable] = "60:worker";
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(timeout.Token);

        Assert.Equal(CrashGuard.ExitCode, game.ExitCode);
        AssertLeftBehind(await error, "a worker thread (forced failure)");
        Assert.DoesNotContain("Unhandled exception", await error + await output, StringComparison.Ordinal);
    }

    /// <summary>Checks the console line, the report, the replay and the progress; returns the report's text.</summary>
    private string AssertLeftBehind(string console, string thread)
    {
        var path = Assert.Single(Directory.GetFiles(Data, "crash-*.txt"));
        Assert.Matches(@"^crash-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.txt$", Path.GetFileName(path));
        var replay = Path.ChangeExtension(path, ".replay");
        var line = Assert.Single(console.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"Progress was saved; the crash report is {path}, the session's replay beside it.", line, StringComparison.Ordinal);
        Assert.Contains($"(InvalidOperationException: {ForcedFailure.Message.TrimEnd('.')})", line, StringComparison.Ordinal);

        var text = File.ReadAllText(path);
        Assert.Contains($"version:  {Replays.ReplayHeader.RunningGameVersion()}\n", text, StringComparison.Ordinal);
        Assert.Contains($"thread:   {thread}\n", text, StringComparison.Ordinal);
        Assert.Contains("progress: saved\n", text, StringComparison.Ordinal);
        Assert.Contains($"replay:   {Path.GetFileName(replay)}\n", text, StringComparison.Ordinal);
        // the exception with its cause, the stored progress and the newest log lines
        Assert.Contains($"System.InvalidOperationException: {ForcedFailure.Message}", text, StringComparison.Ordinal);
        Assert.Contains("caused by:\n  System.FormatException: the cause of the failure at frame 60", text, StringComparison.Ordinal);
        Assert.Contains("progress: Level_ = 2\n", text, StringComparison.Ordinal);
        Assert.Matches(@"== the last ([1-9]|[1-9]\d|1\d\d|200) log lines\n", text);
        Assert.Contains("Social SDK initialised", text, StringComparison.Ordinal);
        AssertNoFolderOfThePlayers(text);

        Assert.True(new FileInfo(replay).Length > 0, "the replay beside the report is empty");
        // the progress is on disk
        Assert.Contains("\"Level_\"", File.ReadAllText(Path.Combine(Data, "progress.json")), StringComparison.Ordinal);
        return text;
    }

    private void AssertNoFolderOfThePlayers(string text)
    {
        Assert.DoesNotContain(_folder.Path, text, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), text, StringComparison.Ordinal);
        // every absolute path left is below one of the game's own folders or cut to its last name
        foreach (Match m in AbsolutePath().Matches(text))
            Assert.True(m.Value.StartsWith("<data>", StringComparison.Ordinal) || m.Value.StartsWith("<game>", StringComparison.Ordinal)
                || m.Value.StartsWith("<content>", StringComparison.Ordinal) || m.Value.StartsWith("…/", StringComparison.Ordinal)
                || m.Value.StartsWith("//", StringComparison.Ordinal), $"a path in the report: {m.Value}");
    }

    [GeneratedRegex(@"(?<![\w>])(?:<\w+>|…)?/[^\s'""]+")]
    private static partial Regex AbsolutePath();

    /// <summary>Path rewrites: (text, the data folder, expected), with the game in /opt/cc and the home /home/ann.</summary>
    public static TheoryData<string, string, string, bool> Scrubbed() => new()
    {
        { "/home/ann/.local/share/CannonClash/replays/a.replay", "/home/ann/.local/share/CannonClash", "<data>/replays/a.replay", false },
        { "data in /home/ann/.local/share/CannonClash.", "/home/ann/.local/share/CannonClash", "data in <data>.", false },
        { "read /home/ann/Documents/notes.txt", "/d", "read …/notes.txt", false },
        { "at Run() in /build/agent/src/Game.Desktop/GameApp.cs:line 40", "/d", "at Run() in …/GameApp.cs:line 40", false },
        { "/opt/cc/content/build.json", "/d", "<content>/build.json", false },
        { "/opt/cc/CannonClash", "/d", "<game>/CannonClash", false },
        { "/d/CannonClash2/x.txt", "/d/CannonClash", "…/x.txt", false },
        { @"C:\Users\Ann\AppData\Roaming\CannonClash\game.log", @"C:\Users\Ann\AppData\Roaming\CannonClash", @"<data>\game.log", true },
        { @"c:\users\ann\appdata\roaming\cannonclash\game.log", @"C:\Users\Ann\AppData\Roaming\CannonClash", @"<data>\game.log", true },
        { @"opened D:\Games\Saves\slot.dat", @"C:\x", @"opened …\slot.dat", true },
        { "no path here: 3/4 of a level, 1.0.0", "/d", "no path here: 3/4 of a level, 1.0.0", false },
        { "/mnt/d/x.txt and /d/y.txt", "/d", "…/x.txt and <data>/y.txt", false },
    };

    [Theory]
    [MemberData(nameof(Scrubbed))]
    public void PathsKeepOnlyTheGamesOwnFolders(string text, string data, string expected, bool windows)
    {
        var scrubber = new PathScrubber([(data, "<data>"), ("/opt/cc/content", "<content>"), ("/opt/cc", "<game>"), ("/home/ann", "~")], ignoreCase: windows);
        Assert.Equal(expected, scrubber.Scrub(text));
    }
}

/// <summary>The crash's last screen speaks the player's language in letters the window's built-in font has.</summary>
public sealed class CrashScreenTextTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheLastScreenIsInEveryLanguageAndDrawableByTheBuiltInFont(bool saved, bool written)
    {
        var words = CannonClash.Platform.StringTable.Load(GameApp.DefaultContentDirectory());
        var outcome = new CrashOutcome(written ? "/data/crash-1.txt" : null, written ? "/data/crash-1.replay" : null, saved);
        var seen = new HashSet<string>();
        foreach (var language in words.Languages)
        {
            Assert.True(words.SetLanguage(language));
            var lines = CrashGuard.ScreenLines(outcome, words);
            // no key shows through: each line is the table's text in that language (or the path, or the blank line)
            foreach (var line in lines.Where(l => l.Length > 0 && !l.StartsWith('/')))
            {
                Assert.DoesNotContain("crash.", line, StringComparison.Ordinal);
                // the built-in font has the 224 glyphs from U+0020 to U+00FF
                Assert.All(line, c => Assert.InRange(c, ' ', '\u00ff'));
            }
            Assert.Equal(written ? "/data/crash-1.txt" : "", lines[3]);
            seen.Add(lines[0]);
        }
        Assert.Equal(words.Languages.Count, seen.Count);
    }
}
