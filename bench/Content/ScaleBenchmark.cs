using System.Diagnostics;
using System.Globalization;
using System.Text;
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
            var library = new ContentLibrary(folder, typeof(BenchGround).Assembly);
            var build = library.LoadBuild();
            var times = sizes.ToDictionary(n => n, _ => (Parse: new List<double>(), Validate: new List<double>(), ValidateOutsideGc: new List<double>(), Load: new List<double>(), LoadOutsideGc: new List<double>(), FirstFrame: new List<double>(), Unload: new List<double>()));
            for (int r = 0; r < repeats + 1; r++)
            {
                foreach (var n in r % 2 == 0 ? sizes : sizes.Reverse())
                {
                    int index = Array.IndexOf(sizes, n) + 1;
                    var scene = $"scenes/roots{n}.json";
                    GC.Collect();
                    var sw = Stopwatch.StartNew();
                    using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, scene)))) { }
                    double parse = sw.Elapsed.TotalSeconds;
                    GC.Collect();
                    var paused = GC.GetTotalPauseDuration();
                    sw.Restart();
                    var objects = new ContentLibrary(folder, typeof(BenchGround).Assembly).LoadSceneObjects(scene);
                    double validate = sw.Elapsed.TotalSeconds;
                    double validateOutsideGc = validate - (GC.GetTotalPauseDuration() - paused).TotalSeconds;
                    if (objects.Count != n) throw new InvalidOperationException("wrong root count");

                    using var host = new HeadlessHost(build: build);
                    GC.Collect();
                    paused = GC.GetTotalPauseDuration();
                    sw.Restart();
                    host.Start(index);
                    double load = sw.Elapsed.TotalSeconds;
                    double loadOutsideGc = load - (GC.GetTotalPauseDuration() - paused).TotalSeconds;
                    if (host.Engine.Scenes.ActiveScene!.Roots.Count != n) throw new InvalidOperationException("wrong scene root count");
                    sw.Restart();
                    host.Step();
                    double firstFrame = sw.Elapsed.TotalSeconds;
                    sw.Restart();
                    host.Engine.Start(0);
                    double unload = sw.Elapsed.TotalSeconds;
                    if (r == 0) continue; // warm-up
                    times[n].Parse.Add(parse);
                    times[n].Validate.Add(validate);
                    times[n].ValidateOutsideGc.Add(validateOutsideGc);
                    times[n].LoadOutsideGc.Add(loadOutsideGc);
                    times[n].Load.Add(load);
                    times[n].FirstFrame.Add(firstFrame);
                    times[n].Unload.Add(unload);
                }
            }
            Console.WriteLine($"{repeats} runs each, alternating; medians in seconds");
            Console.WriteLine($"| step | {small:N0} roots | {big:N0} roots | ratio (linear: {big / (double)small:0.#}) |");
            Console.WriteLine("|---|---|---|---|");
            Row("read + parse only (floor)", times[sizes[0]].Parse, times[sizes[1]].Parse);
            Row("read + build + check the objects", times[sizes[0]].Validate, times[sizes[1]].Validate);
            Row("  the same, less the collector's pauses", times[sizes[0]].ValidateOutsideGc, times[sizes[1]].ValidateOutsideGc);
            Row("load into a live scene", times[sizes[0]].Load, times[sizes[1]].Load);
            Row("  the same, less the collector's pauses", times[sizes[0]].LoadOutsideGc, times[sizes[1]].LoadOutsideGc);
            Row("the first frame (every component starts)", times[sizes[0]].FirstFrame, times[sizes[1]].FirstFrame);
            Row("unload (replace with an empty scene)", times[sizes[0]].Unload, times[sizes[1]].Unload);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Row(string step, List<double> small, List<double> big)
    {
        double a = Median(small), b = Median(big);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {step} | {a:F3} | {b:F3} | {b / a:F2} |"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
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
