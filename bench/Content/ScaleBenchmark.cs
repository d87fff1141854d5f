using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Runtime;
using System.Text.Json;
using CannonClash.Platform;

namespace CannonClash.Bench.Content;

/// <summary>
/// Whether loading grows linearly with the size of a level: a level of 25,000 root objects next to one of 100,000,
/// each timed for parsing the file alone (the floor), for reading and checking the content, for loading it into a
/// live scene (build, add, wake), for the first frame (which starts every component) and for replacing it with an
/// empty scene (unload). Runs alternate between the two sizes and the medians are compared: a linear
/// loader takes about 4 times as long for the big one.
/// </summary>
/// <remarks>
/// The collector is part of what a load costs, and it does not grow smoothly: a load that allocates less than the
/// youngest generation's budget (a few tens of MB, sized from the processor's cache) runs no collection at all and
/// leaves its objects to be promoted by a later one, while a bigger load pays those collections as it goes. So
/// next to the times the table shows the collections each step ran and the bytes it allocated per object, the
/// work the load left to the collector (a collection of the young generations right after it), the two together
/// (what a load costs in all), and the load with the collector held off, which is the loader's own work.
/// The benchmark runs with the game's collector settings (src/GameRuntime.props: no background collections);
/// `DOTNET_gcConcurrent=1` in the environment shows the same with background collections.
/// </remarks>
internal static class ScaleBenchmark
{
    private const string Empty = "scenes/empty.json";

    /// <summary>Times <paramref name="small"/> root objects next to <paramref name="big"/> (by default 25,000 and 100,000).</summary>
    public static void Run(int repeats, int small = 25_000, int big = 100_000)
    {
        int[] sizes = [small, big];
        var folder = Path.Combine(Path.GetTempPath(), "cannon-clash-bench-scale-" + Environment.ProcessId);
        try
        {
            Write(folder, sizes);
            var build = new ContentLibrary(folder, typeof(BenchGround).Assembly).LoadBuild();
            var steps = sizes.ToDictionary(n => n, _ => new Dictionary<string, Samples>());
            for (int r = 0; r < repeats + 1; r++)
            {
                foreach (var n in r % 2 == 0 ? sizes : sizes.Reverse())
                {
                    var runs = RunOnce(folder, build, Array.IndexOf(sizes, n) + 1, n);
                    if (r == 0) continue; // warm-up
                    foreach (var (step, m) in runs)
                    {
                        if (!steps[n].TryGetValue(step, out var samples)) steps[n][step] = samples = new Samples();
                        samples.Add(m);
                    }
                }
            }
            Print(repeats, small, big, steps[small], steps[big]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One run of every step on the level of <paramref name="n"/> roots, each after a full collection.</summary>
    private static List<(string Step, Measure M)> RunOnce(string folder, IReadOnlyList<FileScene> build, int index, int n)
    {
        var scene = $"scenes/roots{n}.json";
        var runs = new List<(string, Measure)>();
        runs.Add((Floor, Time(() =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, scene)));
        })));
        runs.Add((Validate, Time(() =>
        {
            var objects = new ContentLibrary(folder, typeof(BenchGround).Assembly).LoadSceneObjects(scene);
            if (objects.Count != n) throw new InvalidOperationException("wrong root count");
        })));

        using (var host = new HeadlessHost(build: build))
        {
            var load = Time(() => host.Start(index));
            runs.Add((Load, load));
            if (host.Engine.Scenes.ActiveScene!.Roots.Count != n) throw new InvalidOperationException("wrong scene root count");
            var deferred = Time(() => GC.Collect(1, GCCollectionMode.Forced, blocking: true), collectFirst: false);
            runs.Add((Deferred, deferred));
            runs.Add((InAll, load + deferred));
            runs.Add((FirstFrame, Time(host.Step)));
            runs.Add((Unload, Time(() => host.Engine.Start(0))));
        }

        using (var host = new HeadlessHost(build: build))
        {
            // Room for the whole load (a few hundred bytes per object) so that no collection runs during it.
            GC.Collect();
            if (GC.TryStartNoGCRegion(Math.Max(64L << 20, n * 2048L)))
            {
                var held = Time(() => host.Start(index), collectFirst: false);
                if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
                if (held.Collections == 0) runs.Add((HeldOff, held));
            }
        }
        return runs;
    }

    private const string Floor = "read + parse only (floor)";
    private const string Validate = "read + build + check the objects";
    private const string Load = "load into a live scene";
    private const string Deferred = "  the work it left to the collector (a young-generation collection right after)";
    private const string InAll = "  the load and that collection together";
    private const string HeldOff = "  the same with the collector held off (the loader's own work)";
    private const string FirstFrame = "the first frame (every component starts)";
    private const string Unload = "unload (replace with an empty scene)";

    private static void Print(int repeats, int small, int big, Dictionary<string, Samples> a, Dictionary<string, Samples> b)
    {
        Console.WriteLine($"{repeats} runs each, alternating; medians in seconds; collections run during the step (young/middle/full) and bytes allocated per root object");
        Console.WriteLine($"| step | {small:N0} roots | {big:N0} roots | ratio (linear: {big / (double)small:0.#}) | collections | bytes per object |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Row(Floor, a, b, small, big);
        Row(Validate, a, b, small, big);
        Row(Validate, a, b, small, big, outsidePauses: true);
        Row(Load, a, b, small, big);
        Row(Load, a, b, small, big, outsidePauses: true);
        Row(Deferred, a, b, small, big);
        Row(InAll, a, b, small, big);
        if (a.ContainsKey(HeldOff) && b.ContainsKey(HeldOff)) Row(HeldOff, a, b, small, big);
        else Console.WriteLine($"| {HeldOff.Trim()} | (the runtime refused to hold the collector off) | | | | |");
        Row(FirstFrame, a, b, small, big);
        Row(Unload, a, b, small, big);
    }

    private static void Row(string step, Dictionary<string, Samples> small, Dictionary<string, Samples> big, int smallCount, int bigCount, bool outsidePauses = false)
    {
        var (x, y) = (small[step], big[step]);
        double ta = outsidePauses ? x.MedianOutsidePauses : x.Median, tb = outsidePauses ? y.MedianOutsidePauses : y.Median;
        var label = outsidePauses ? "  the same, less the collector's pauses" : step;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label} | {ta:F4} | {tb:F4} | {tb / ta:F2} | {x.Collections} / {y.Collections} | {x.Bytes / smallCount:N0} / {y.Bytes / bigCount:N0} |"));
    }

    /// <summary>Wall time, the part of it the collector's pauses took, the collections run and the bytes allocated.</summary>
    private readonly record struct Measure(double Seconds, double Paused, int Collections, string CollectionText, long Bytes)
    {
        /// <summary>Two steps of one run taken as one.</summary>
        public static Measure operator +(Measure x, Measure y) =>
            new(x.Seconds + y.Seconds, x.Paused + y.Paused, x.Collections + y.Collections, x.CollectionText + " + " + y.CollectionText, x.Bytes + y.Bytes);
    }

    private static Measure Time(Action step, bool collectFirst = true)
    {
        if (collectFirst) GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        step();
        double seconds = sw.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // A collection of generation 1 counts for generation 0 too: show each at its own depth.
        int d2 = GC.CollectionCount(2) - g2, d1 = GC.CollectionCount(1) - g1 - d2, d0 = GC.CollectionCount(0) - g0 - d1 - d2;
        return new Measure(seconds, (GC.GetTotalPauseDuration() - paused).TotalSeconds, d0 + d1 + d2, $"{d0}/{d1}/{d2}", bytes);
    }

    private sealed class Samples
    {
        private readonly List<Measure> _runs = new();

        public void Add(Measure m) => _runs.Add(m);

        public double Median => MedianOf(_runs.Select(r => r.Seconds));

        public double MedianOutsidePauses => MedianOf(_runs.Select(r => r.Seconds - r.Paused));

        /// <summary>The collections of the median run (by time).</summary>
        public string Collections => _runs.OrderBy(r => r.Seconds).ElementAt(_runs.Count / 2).CollectionText;

        public long Bytes => (long)MedianOf(_runs.Select(r => (double)r.Bytes));

        private static double MedianOf(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }

    private static void Write(string folder, int[] sizes)
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, Empty), "{ \"objects\": [ { \"name\": \"Nothing\" } ] }");
        var scenes = new List<string> { Empty };
        foreach (var n in sizes)
        {
            var s = new StringBuilder("{ \"objects\": [\n");
            for (int i = 0; i < n; i++)
            {
                s.Append(CultureInfo.InvariantCulture,
                    $"{{\"name\":\"Crate {i}\",\"position\":[{i % 100},0,{i / 100 % 100}],\"components\":[{{\"type\":\"BenchBall\",\"strength\":{i % 5}}}]}}");
                s.Append(i + 1 < n ? ",\n" : "\n");
            }
            s.Append("] }\n");
            var scene = $"scenes/roots{n}.json";
            File.WriteAllText(Path.Combine(folder, scene), s.ToString());
            scenes.Add(scene);
        }
        File.WriteAllText(Path.Combine(folder, "build.json"), "{ \"scenes\": [" + string.Join(", ", scenes.Select(p => "\"" + p + "\"")) + "] }");
    }
}
