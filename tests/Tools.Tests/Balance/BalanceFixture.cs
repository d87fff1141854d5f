using System.Globalization;
using System.Text.RegularExpressions;
using CannonClash.Tools.Balance;

namespace CannonClash.Tools.Tests.Balance;

/// <summary>A tiny build (the start-up scene and two of the shipped levels) and a runner on the built game.</summary>
internal static class BalanceFixture
{
    public static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A content folder under <paramref name="root"/> whose build is the start-up scene and shipped levels 2 and 3.</summary>
    public static string TwoLevelBuild(string root)
    {
        var shipped = ShippedContent();
        var dir = Path.Combine(root, "content");
        foreach (var folder in new[] { "prefabs", "materials" })
        {
            Directory.CreateDirectory(Path.Combine(dir, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder))) File.Copy(f, Path.Combine(dir, folder, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.Copy(Path.Combine(shipped, "scenes", "Startup.json"), Path.Combine(dir, "scenes", "Startup.json"));
        File.Copy(Path.Combine(shipped, "scenes", "Level2.json"), Path.Combine(dir, "scenes", "A.json"));
        File.Copy(Path.Combine(shipped, "scenes", "Level3.json"), Path.Combine(dir, "scenes", "B.json"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": [ "scenes/Startup.json", "scenes/A.json", "scenes/B.json" ] }""");
        return dir;
    }

    /// <summary>The platforms of a scene file of <paramref name="content"/> and the sum of their fill counts, read from the file's text.</summary>
    public static (int Platforms, int Balls) PlatformsAndBalls(string content, string scene)
    {
        var text = File.ReadAllText(Path.Combine(content, "scenes", scene + ".json"));
        int platforms = Regex.Count(text, "\"prefab\":\\s*\"prefabs/Ground\"");
        int balls = Regex.Matches(text, "\"alan\":\\s*(\\d+)").Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return (platforms, balls);
    }

    /// <summary>A runner that starts the game built next to the tests through the runtime host.</summary>
    public static RecordingRunner InProcesses(string content, string work)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var game = Path.Combine(AppContext.BaseDirectory, "CannonClash.dll");
        return new RecordingRunner(new ProcessMatchRunner(host, [game], content, work));
    }

    /// <summary>A runner that plays each match on a thread of this process.</summary>
    public static RecordingRunner OnThreads(string content, string work) => new(new EngineMatchRunner(content, work));
}

/// <summary>Passes matches through to a real runner and keeps each one, to compare the table with what the matches gave.</summary>
internal sealed class RecordingRunner(IMatchRunner inner) : IMatchRunner
{
    private readonly List<BalanceMatch> _seen = new();

    public IReadOnlyList<BalanceMatch> Seen
    {
        get
        {
            lock (_seen) return _seen.ToList();
        }
    }

    public async Task<BalanceMatch> RunAsync(int level, int seed, CancellationToken cancel)
    {
        var m = await inner.RunAsync(level, seed, cancel);
        lock (_seen) _seen.Add(m);
        return m;
    }
}
