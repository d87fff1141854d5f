using System.Text.Json.Nodes;
using CannonClash.Desktop;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// One recorded match per shipped level, played back through the game's own replay path (the shares in
/// <c>GoldenReplayShares.cs</c>): the report of play must be the expected one and the sounds the counted ones. A
/// change that alters the game on purpose refreshes them with <see cref="GoldenFiles.RefreshCommand"/>; the diff of
/// the *.report.json files (and of sounds.json) then shows what changed.
/// </summary>
public sealed class GoldenReplayTests : GameStateTest
{
    /// <summary>Groups the golden replays are split into (by level number modulo this), so that they play side by side.</summary>
    public const int Shares = 6;

    /// <summary>The shipped levels (counted from 0) whose golden replays belong to <paramref name="share"/>.</summary>
    public static TheoryData<int> LevelsOf(int share)
    {
        var data = new TheoryData<int>();
        for (int level = share; level < GoldenFiles.LevelCount(); level += Shares) data.Add(level);
        return data;
    }

    [Fact]
    public void EveryGoldenFileBelongsToAShippedLevel()
    {
        int levels = GoldenFiles.LevelCount();
        var stale = Directory.Exists(GoldenFiles.Folder())
            ? Directory.GetFiles(GoldenFiles.Folder()).Where(f => !GoldenFiles.Belongs(f, levels)).ToList()
            : [];
        if (GoldenFiles.Refreshing)
        {
            foreach (var f in stale) File.Delete(f);
            GoldenFiles.DropStaleSounds(levels);
            return;
        }
        Assert.True(stale.Count == 0, $"golden files for levels the content does not ship: {string.Join(", ", stale.Select(Path.GetFileName))}. Refresh with: {GoldenFiles.RefreshCommand}");
        var sounds = JsonNode.Parse(File.ReadAllText(Path.Combine(GoldenFiles.Folder(), GoldenFiles.SoundsFile)))!.AsObject();
        Assert.Equal(Enumerable.Range(1, levels).Select(l => $"level-{l:00}"), sounds.Select(p => p.Key));
    }

    [Fact]
    public void LineEndsAndFilesTheBuildDoesNotLoadLeaveTheFingerprintAsItIs()
    {
        // The golden runs are played against this copy; here it is shown to be the shipped content in other clothes.
        var shipped = RealContentRun.ContentDirectory();
        var converted = GoldenFiles.ConvertedContent;
        Assert.Contains("\r\n", File.ReadAllText(Path.Combine(converted, "build.json")), StringComparison.Ordinal);
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(shipped, "README.md")), File.ReadAllBytes(Path.Combine(converted, "README.md")));
        Assert.Equal(ContentHash.Of(shipped), ContentHash.Of(converted));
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
            Frames = 20000, Matches = 1, Record = replay, Report = live,
        }));
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = played }));

        Assert.Contains("\"result\": \"", File.ReadAllText(live), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(live), File.ReadAllText(played));
        var recorded = ReplayReader.Read(replay);
        Assert.True(recorded.Changes.Any(c => c.State.Released), "the bot never fired in the recorded match");
        Assert.Equal(Enumerable.Range(1, recorded.Frames / StateCheck.Interval).Select(i => i * StateCheck.Interval), recorded.Checks.Select(c => c.Frame));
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
            var report = Path.Combine(dir, "live.json");
            Assert.Equal(0, GameApp.Run(new RunOptions
            {
                ContentDirectory = content, DataDirectory = dir, Headless = true, AutoPlay = true, Level = 1, Seed = 78,
                Frames = 20000, Matches = 1, Record = record, Report = report,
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

        var other = Folder("other", """{ "AimSensitivity": 0.25 }""");
        var played = Path.Combine(other, "played.json");
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = other, Headless = true, Replay = replay, Report = played }));
        Assert.Equal(fast, File.ReadAllText(played));
    }
}
