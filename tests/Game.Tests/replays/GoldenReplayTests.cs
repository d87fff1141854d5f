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

    /// <summary>Groups the golden replays are split into (by level number modulo this), so that they play side by side.</summary>
    public const int Shares = 6;

    /// <summary>The shipped levels (counted from 0) whose golden replays belong to <paramref name="share"/>.</summary>
    public static TheoryData<int> LevelsOf(int share)
    {
        var data = new TheoryData<int>();
        for (int level = share; level < LevelCount(); level += Shares) data.Add(level);
        return data;
    }

    private static int LevelCount() => GameContent.LoadBuild(RealContentRun.ContentDirectory()).Count - 1;

    /// <summary>Plays the golden replay of <paramref name="level"/> (counted from 0) and compares its report (recording it first when refreshing).</summary>
    internal static void Check(int level)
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
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = played }));

        Assert.Contains("\"result\": \"", File.ReadAllText(live), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(live), File.ReadAllText(played));
        Assert.True(ReplayReader.Read(replay).Changes.Any(c => c.State.Released), "the bot never fired in the recorded match");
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
