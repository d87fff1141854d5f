using System.Diagnostics;
using BenchmarkDotNet.Running;
using CannonClash.Bench.Content;
using CannonClash.Platform;

// dotnet run -c Release --project bench/Content            BenchmarkDotNet run (a few minutes)
// dotnet run -c Release --project bench/Content -- --quick  stopwatch medians in seconds, for a quick look
// dotnet run -c Release --project bench/Content -- --scale  25,000 next to 100,000 root objects: does loading stay linear?
// dotnet run -c Release --project bench/Content -- --scale 50000 200000   any two sizes
// dotnet run -c Release --project bench/Content -- --members  level-data copies: compiled accessors against reflection
if (args.Contains("--members"))
{
    MemberAccessBench.Run();
    return 0;
}
if (args.Contains("--scale"))
{
    var sizes = args.Where(a => a != "--scale").Select(int.Parse).ToArray();
    if (sizes.Length == 2) ScaleBenchmark.Run(repeats: 9, sizes[0], sizes[1]);
    else ScaleBenchmark.Run(repeats: 9);
    return 0;
}
if (args.Contains("--quick"))
{
    Quick();
    return 0;
}
BenchmarkRunner.Run<SceneLoadBenchmark>(args: args);
return 0;

static void Quick()
{
    foreach (var scene in new[] { LevelFiles.Plain, LevelFiles.Prefabs })
    {
        var bench = new SceneLoadBenchmark { Scene = scene };
        bench.Setup();
        try
        {
            long size = new FileInfo(Path.Combine(Path.GetTempPath(), "cannon-clash-bench-content-" + Environment.ProcessId, scene)).Length;
            double floor = Median(() => bench.ParseOnly());
            double load = Median(() => bench.Load());
            Console.WriteLine($"{scene}: {LevelFiles.ObjectCount} objects, {size / 1024} KiB: parse only {floor * 1000:F2} ms, load {load * 1000:F2} ms, ratio {load / floor:F2}");
        }
        finally
        {
            bench.Cleanup();
        }
    }
}

static double Median(Func<int> run)
{
    for (int i = 0; i < 30; i++) run();
    var times = new double[101];
    for (int i = 0; i < times.Length; i++)
    {
        var sw = Stopwatch.StartNew();
        run();
        times[i] = sw.Elapsed.TotalSeconds;
    }
    Array.Sort(times);
    return times[times.Length / 2];
}
