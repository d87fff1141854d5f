using System.Diagnostics;
using System.Globalization;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// Memory across level loads: the whole game headless as the shipped executable runs it (physics, sound mixer
/// without a device, the bot on the player's side), loading the thirty levels in turn. Each load plays a short
/// turn phase, starts the war with F, fights for a while and then loads the next level, so pools, crowds, soldiers
/// and fight effects all come and go. Every <c>every</c> loads it prints the process's resident set, the managed
/// heap after the last collection and the memory the collector holds; at the end the first plateau (the window
/// after one pass over every level), the last plateau and the peak.
/// Usage: <c>loads [loads] [frames per load] [every] [nocollect]</c>; defaults 1000, 240, 10. The engine collects
/// after each load as the game does (<see cref="SceneManager.CollectAfterLoad"/>); <c>nocollect</c> leaves the
/// collector to itself. Also prints the cost of the frame that loads.
/// </summary>
internal static class LoadMemoryBench
{
    public static void Run(string[] args, string content)
    {
        int loads = Arg(args, 0, 1000);
        int framesPerLoad = Arg(args, 1, 240);
        int every = Math.Max(1, Arg(args, 2, 10));

        var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
        int levels = build.Count - 1;
        using var host = new HeadlessHost(12345, dataDirectory: null, build);
        PhysicsWorld.Attach(host.Engine);
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        GameSound.Attach(host.Engine, null);
        new AutoPlayer(host.Input, 12345).Attach(host.Engine);
        host.Engine.Scenes.CollectAfterLoad = !args.Contains("nocollect");
        var loadMs = new List<double>();
        host.Start(0);
        host.Run(30);

        var samples = new List<Sample>();
        Console.WriteLine($"{loads} loads of {levels} levels in turn, {framesPerLoad} frames each (war from frame {framesPerLoad / 2}); MB");
        Console.WriteLine($"{"load",6} {"RSS",8} {"heap",8} {"GC held",8} {"gen2",5}");
        for (int i = 1; i <= loads; i++)
        {
            int index = 1 + (i - 1) % levels;
            host.OnMainThread(() => host.Engine.Scenes.LoadScene(index));
            long start = Stopwatch.GetTimestamp();
            host.Step(); // the load and, when set, the collection after it
            loadMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            host.Run(framesPerLoad / 2 - 1);
            host.Input.PressKey(Key.F);
            host.Run(framesPerLoad - framesPerLoad / 2);
            if (i % every != 0 && i != 1) continue;
            var sample = Sample.Take(i);
            samples.Add(sample);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i,6} {sample.Rss,8:F1} {sample.Heap,8:F1} {sample.Held,8:F1} {sample.Gen2,5}"));
        }

        // The first plateau starts after every level has been loaded twice (pools and library buffers at their
        // working size); each plateau spans a tenth of the run.
        int span = Math.Max(1, loads / 10);
        var first = samples.Where(s => s.Load > 2 * levels && s.Load <= 2 * levels + span).ToList();
        var last = samples.Where(s => s.Load > loads - span).ToList();
        if (first.Count == 0 || last.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine($"{"",-22} {"RSS",8} {"heap",8} {"GC held",8}");
        Print($"first plateau {first[0].Load}-{first[^1].Load}", first);
        Print($"last plateau {last[0].Load}-{last[^1].Load}", last);
        var peak = samples.MaxBy(s => s.Rss)!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"peak RSS at " + peak.Load,-22} {peak.Rss,8:F1} {peak.Heap,8:F1} {peak.Held,8:F1}"));
        double growth = (last.Average(s => s.Rss) / first.Average(s => s.Rss) - 1) * 100;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RSS last plateau vs first: {growth:+0.0;-0.0} %"));
        var sorted = loadMs.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame of a load ({(host.Engine.Scenes.CollectAfterLoad ? "with" : "without")} the collection): median {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms, max {sorted[^1]:F2} ms"));
    }

    private static void Print(string label, List<Sample> window) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-22} {window.Average(s => s.Rss),8:F1} {window.Average(s => s.Heap),8:F1} {window.Average(s => s.Held),8:F1}"));

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private sealed record Sample(int Load, double Rss, double Heap, double Held, int Gen2)
    {
        private const double Mb = 1024 * 1024;

        public static Sample Take(int load)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            return new Sample(load, ResidentBytes() / Mb, info.HeapSizeBytes / Mb, GC.GetGCMemoryInfo().TotalCommittedBytes / Mb,
                GC.CollectionCount(2));
        }

        // VmRSS of /proc/self/status where there is one; the working set elsewhere.
        private static long ResidentBytes()
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
            catch (IOException)
            {
            }
            return Environment.WorkingSet;
        }
    }
}
