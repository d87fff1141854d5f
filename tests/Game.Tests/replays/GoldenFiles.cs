using System.Text.Json;
using System.Text.Json.Nodes;
using CannonClash.Desktop;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// The golden runs: per shipped level a recorded match (level-NN.replay) and the report of play it must give
/// (level-NN.report.json), and for all levels together the counts of sound cues they must give (sounds.json), so
/// that a new cue touches one file and no recorded match. Playing, recording anew and the content they are played
/// against.
/// </summary>
internal static class GoldenFiles
{
    /// <summary>Set to 1 to record every level's golden replay and report anew.</summary>
    public const string RefreshVariable = "CANNONCLASH_REFRESH_GOLDEN";

    /// <summary>The one command that refreshes the golden files (from the repository root).</summary>
    public const string RefreshCommand = RefreshVariable + "=1 dotnet test --filter GoldenReplay";

    /// <summary>The file of every golden run's sound counts.</summary>
    public const string SoundsFile = "sounds.json";

    private const int FrameCap = 20000;
    private static readonly Lock SoundsGate = new();
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly Lazy<string> Converted = new(MakeConvertedContent);

    /// <summary>Whether this test run records the golden files anew.</summary>
    public static bool Refreshing => Environment.GetEnvironmentVariable(RefreshVariable) == "1";

    /// <summary>The number of levels the shipped content has.</summary>
    public static int LevelCount() => GameContent.LoadBuild(RealContentRun.ContentDirectory()).Count - 1;

    /// <summary>The golden file of <paramref name="level"/> (counted from 0) with <paramref name="extension"/>.</summary>
    public static string File(int level, string extension) => Path.Combine(Folder(), $"level-{level + 1:00}.{extension}");

    /// <summary>The golden files' folder in the source tree (not the build output), so a refresh lands in the repository.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "CannonClash.slnx"))) return Path.Combine(dir.FullName, "tests", "Game.Tests", "replays", "golden");
        throw new DirectoryNotFoundException("CannonClash.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A copy of the shipped content as a checkout that converts line ends would leave it (every text file with
    /// CRLF) and with a blank line added to its README: the golden runs are played against it, since nothing of
    /// that may change a match or its fingerprint. Made once per test run, removed at exit.
    /// </summary>
    public static string ConvertedContent => Converted.Value;

    /// <summary>A report's text without its "sounds", indented as the golden reports are; and the sounds alone.</summary>
    public static (string Play, JsonObject? Sounds) Split(string reportJson)
    {
        var report = JsonNode.Parse(reportJson)!.AsObject();
        var sounds = report["sounds"]?.AsObject();
        report.Remove("sounds");
        return (report.ToJsonString(Indented).ReplaceLineEndings("\n"), sounds);
    }

    /// <summary>
    /// Plays the golden replay of <paramref name="level"/> (counted from 0) against <see cref="ConvertedContent"/>
    /// and compares its report of play and its sound counts with the golden ones (recording them first when
    /// refreshing). A replay recorded with other content is played all the same, so that the failure names the
    /// first frame where the run departs from the recording.
    /// </summary>
    public static void Check(int level)
    {
        var shipped = RealContentRun.ContentDirectory();
        var replay = File(level, "replay");
        var expected = File(level, "report.json");
        if (Refreshing) Record(level, shipped, replay, expected);

        string name = $"level {level + 1} ({Path.GetFileName(replay)})";
        Assert.True(System.IO.File.Exists(replay) && System.IO.File.Exists(expected), $"{name}: no golden replay or expected report in {Folder()}. Record them with: {RefreshCommand}");
        var header = ReplayReader.Read(replay).Header;
        if (header.GameVersion != ReplayHeader.RunningGameVersion())
            Assert.Fail($"{name} was recorded by another game version, so it cannot be played. Refresh the golden files with: {RefreshCommand}");
        var content = ConvertedContent;
        bool otherContent = header.ContentHash != ContentHash.Of(content);

        using var data = new TempFolder();
        var actual = Path.Combine(data.Path, "actual.json");
        var messages = new StringWriter();
        int code = GameApp.Run(new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = actual,
            ReplayOnOtherContent = true, ReplayMessages = messages,
        });
        string refresh = $"If the game or the level changed on purpose, refresh the golden files with: {RefreshCommand}";
        string why = otherContent ? $"{name} was recorded with other content (played all the same). " : "";
        if (code != 0 || !System.IO.File.Exists(actual))
            Assert.Fail($"{why}{name} does not play as recorded (exit code {code}): {messages.ToString().Trim()}\n{refresh}");
        var (got, sounds) = Split(System.IO.File.ReadAllText(actual));
        var want = System.IO.File.ReadAllText(expected).ReplaceLineEndings("\n");
        if (got != want)
            Assert.Fail($"{why}{name}: the replay gives another report than {Path.GetFileName(expected)}; it differs in {ReplaySession.Differences(want, got)}.\n{refresh}\nExpected:\n{want}\nActual:\n{got}");
        var wantSounds = ReadSounds()[Key(level)];
        Assert.True(JsonNode.DeepEquals(wantSounds, sounds),
            $"{name}: the sound cues played {sounds?.ToJsonString()}, {SoundsFile} has {wantSounds?.ToJsonString() ?? "nothing"} for it. " +
            $"The match is the same; if the sounds changed on purpose, refresh the golden files with: {RefreshCommand}");
    }

    /// <summary>Every golden file name that belongs to the shipped levels (the per-level prefix "level-NN.", and <see cref="SoundsFile"/>).</summary>
    public static bool Belongs(string file, int levels)
    {
        var name = Path.GetFileName(file);
        if (name == SoundsFile) return true;
        return Enumerable.Range(0, levels).Any(level => name.StartsWith($"level-{level + 1:00}.", StringComparison.Ordinal));
    }

    /// <summary>Drops the sound counts of levels the content no longer ships from <see cref="SoundsFile"/> (refresh only).</summary>
    public static void DropStaleSounds(int levels)
    {
        lock (SoundsGate)
        {
            var all = ReadSounds();
            foreach (var key in all.Select(p => p.Key).ToList())
                if (!Enumerable.Range(0, levels).Any(l => Key(l) == key)) all.Remove(key);
            WriteSounds(all);
        }
    }

    private static string Key(int level) => $"level-{level + 1:00}";

    private static JsonObject ReadSounds()
    {
        var path = Path.Combine(Folder(), SoundsFile);
        return System.IO.File.Exists(path) ? JsonNode.Parse(System.IO.File.ReadAllText(path))!.AsObject() : new JsonObject();
    }

    private static void WriteSounds(JsonObject all)
    {
        var sorted = new JsonObject();
        foreach (var (key, value) in all.OrderBy(p => p.Key, StringComparer.Ordinal)) sorted[key] = value?.DeepClone();
        System.IO.File.WriteAllText(Path.Combine(Folder(), SoundsFile), sorted.ToJsonString(Indented).ReplaceLineEndings("\n") + "\n");
    }

    private static void Record(int level, string content, string replay, string expected)
    {
        Directory.CreateDirectory(Folder());
        using var data = new TempFolder();
        var report = Path.Combine(data.Path, "report.json");
        int code = GameApp.Run(new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Level = level,
            Seed = 1000 + level, Frames = FrameCap, Matches = 1, Record = replay, Report = report,
        });
        Assert.Equal(0, code);
        var (play, sounds) = Split(System.IO.File.ReadAllText(report));
        System.IO.File.WriteAllText(expected, play);
        lock (SoundsGate)
        {
            var all = ReadSounds();
            all[Key(level)] = sounds?.DeepClone();
            WriteSounds(all);
        }
    }

    private static string MakeConvertedContent()
    {
        var source = RealContentRun.ContentDirectory();
        var target = Path.Combine(Path.GetTempPath(), "cc-golden-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".md", StringComparison.Ordinal) || file.EndsWith(".txt", StringComparison.Ordinal))
                System.IO.File.WriteAllText(to, System.IO.File.ReadAllText(file).ReplaceLineEndings("\n").Replace("\n", "\r\n", StringComparison.Ordinal));
            else System.IO.File.Copy(file, to);
        }
        System.IO.File.AppendAllText(Path.Combine(target, "README.md"), "\r\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(target, recursive: true); } catch (IOException) { }
        };
        return target;
    }
}
