using CannonClash.Desktop;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// One recorded match per shipped level, played back through the game's own replay path: the report must be the
/// expected one, byte for byte. A change that alters the game on purpose refreshes them with
/// <see cref="RefreshCommand"/>; the diff of the *.report.json files then shows what changed.
/// </summary>
public sealed class GoldenReplayTests : GameStateTest
{
    /// <summary>Set to 1 to record every level's golden replay and report anew.</summary>
    public const string RefreshVariable = "CANNONCLASH_REFRESH_GOLDEN";

    /// <summary>The one command that refreshes the golden files (from the repository root).</summary>
    public const string RefreshCommand = RefreshVariable + "=1 dotnet test --filter GoldenReplay";

    private const int FrameCap = 20000;

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < LevelCount(); level++) data.Add(level);
        return data;
    }

    private static int LevelCount() => GameContent.LoadBuild(RealContentRun.ContentDirectory()).Count - 1;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void GoldenReplayGivesTheExpectedReport(int level)
    {
        var content = RealContentRun.ContentDirectory();
        var replay = GoldenFile(level, "replay");
        var expected = GoldenFile(level, "report.json");
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1") Record(level, content, replay, expected);

        string name = $"level {level + 1} ({Path.GetFileName(replay)})";
        Assert.True(File.Exists(replay) && File.Exists(expected), $"{name}: no golden replay or expected report in {GoldenFolder()}. Record them with: {RefreshCommand}");
        var header = ReplayReader.Read(replay).Header;
        if (header.ContentHash != ContentHash.Of(content) || header.GameVersion != ReplayHeader.RunningGameVersion())
            Assert.Fail($"{name} was recorded with other content or another game version, so it cannot be played. Refresh the golden files with: {RefreshCommand}");

        using var data = new TempFolder();
        var actual = Path.Combine(data.Path, "actual.json");
        int code = GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = actual });
        // Line ends follow the platform (and a checkout's settings); everything else must match byte for byte.
        var want = File.ReadAllText(expected).ReplaceLineEndings("\n");
        var got = File.Exists(actual) ? File.ReadAllText(actual).ReplaceLineEndings("\n") : "";
        if (got != want)
            Assert.Fail($"{name}: the replay gives another report than {Path.GetFileName(expected)}; it differs in {ReplaySession.Differences(want, got)}.\n" +
                        $"If the game changed on purpose, refresh the golden files with: {RefreshCommand}\nExpected:\n{want}\nActual:\n{got}");
        Assert.Equal(0, code);
    }

    [Fact]
    public void EveryGoldenFileBelongsToAShippedLevel()
    {
        var shipped = Enumerable.Range(0, LevelCount()).Select(level => GoldenFile(level, "")).ToHashSet(StringComparer.Ordinal);
        var stale = Directory.Exists(GoldenFolder())
            ? Directory.GetFiles(GoldenFolder()).Where(f => !shipped.Contains(f[..(f.IndexOf('.', f.LastIndexOf(Path.DirectorySeparatorChar)) + 1)])).ToList()
            : [];
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            foreach (var f in stale) File.Delete(f);
            return;
        }
        Assert.True(stale.Count == 0, $"golden files for levels the content does not ship: {string.Join(", ", stale.Select(Path.GetFileName))}. Refresh with: {RefreshCommand}");
    }

    [Fact]
    public void RecordedAutoplayMatchReplaysToTheSameReport()
    {
        using var data = new TempFolder();
        var content = RealContentRun.ContentDirectory();
        string replay = Path.Combine(data.Path, "match.replay"), live = Path.Combine(data.Path, "live.json"), played = Path.Combine(data.Path, "played.json");
        Assert.Equal(0, GameApp.Run(new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Level = 1, Seed = 77,
            Frames = FrameCap, Matches = 1, Record = replay, Report = live,
        }));
        GameStatics.Reset();
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = played }));

        Assert.Contains("\"result\": \"", File.ReadAllText(live), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(live), File.ReadAllText(played));
        Assert.True(ReplayReader.Read(replay).Changes.Any(c => c.State.Released), "the bot never fired in the recorded match");
    }

    [Fact]
    public void AMatchPlaysTheSameWhateverTheSettingsFileOfTheMachineThatReplaysIt()
    {
        using var data = new TempFolder();
        var content = RealContentRun.ContentDirectory();
        string Folder(string name, string? settings)
        {
            var dir = Path.Combine(data.Path, name);
            Directory.CreateDirectory(dir);
            if (settings != null) File.WriteAllText(Path.Combine(dir, ZunoGames.GameSettings.FileName), settings);
            return dir;
        }
        string Live(string dir, string? record = null)
        {
            GameStatics.Reset();
            var report = Path.Combine(dir, "live.json");
            Assert.Equal(0, GameApp.Run(new RunOptions
            {
                ContentDirectory = content, DataDirectory = dir, Headless = true, AutoPlay = true, Level = 1, Seed = 78,
                Frames = FrameCap, Matches = 1, Record = record, Report = report,
            }));
            return File.ReadAllText(report);
        }

        var designed = Live(Folder("none", null));
        // a settings file that says 1.0 is the designed aim, bit for bit
        Assert.Equal(designed, Live(Folder("one", """{ "AimSensitivity": 1.0, "MusicVolume": 40 }""")));
        var replay = Path.Combine(data.Path, "fast.replay");
        var fast = Live(Folder("fast", """{ "AimSensitivity": 2.0, "Key.Fight": "G" }"""), replay);
        Assert.NotEqual(designed, fast);
        Assert.Contains(ReplayReader.Read(replay).Header.Settings, e => e.Key == "AimSensitivity" && e.Value is 2f);

        GameStatics.Reset();
        var other = Folder("other", """{ "AimSensitivity": 0.25 }""");
        var played = Path.Combine(other, "played.json");
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = other, Headless = true, Replay = replay, Report = played }));
        Assert.Equal(fast, File.ReadAllText(played));
    }

    [Fact]
    public void ReplayAgainstChangedContentIsRefused()
    {
        using var data = new TempFolder();
        var source = RealContentRun.ContentDirectory();
        var content = Path.Combine(data.Path, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var replay = Path.Combine(data.Path, "run.replay");
        var options = new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Frames = 40, Record = replay };
        Assert.Equal(0, GameApp.Run(options));
        GameStatics.Reset();
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay }));

        GameStatics.Reset();
        File.AppendAllText(Path.Combine(content, "build.json"), "\n");
        var refusal = new StringWriter();
        var before = Console.Error;
        Console.SetError(refusal);
        int code;
        try
        {
            code = GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay });
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(1, code);
        Assert.Contains("recorded with other content", refusal.ToString(), StringComparison.Ordinal);
    }

    private static void Record(int level, string content, string replay, string expected)
    {
        Directory.CreateDirectory(GoldenFolder());
        using var data = new TempFolder();
        int code = GameApp.Run(new RunOptions
        {
            ContentDirectory = content,
            DataDirectory = data.Path,
            Headless = true,
            AutoPlay = true,
            Level = level,
            Seed = 1000 + level,
            Frames = FrameCap,
            Matches = 1,
            Record = replay,
            Report = expected,
        });
        Assert.Equal(0, code);
        GameStatics.Reset();
    }

    private static string GoldenFile(int level, string extension) => Path.Combine(GoldenFolder(), $"level-{level + 1:00}.{extension}");

    /// <summary>The golden files' folder in the source tree (not the build output), so a refresh lands in the repository.</summary>
    private static string GoldenFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CannonClash.slnx"))) return Path.Combine(dir.FullName, "tests", "Game.Tests", "replays", "golden");
        throw new DirectoryNotFoundException("CannonClash.slnx not found above " + AppContext.BaseDirectory);
    }
}
