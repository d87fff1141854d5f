using System.Diagnostics;
using BenchmarkDotNet.Running;
using CannonClash.Bench.Foundation;

// --quick: a few seconds of frames per load, printed as time and bytes per frame (no BenchmarkDotNet run).
// Anything else goes to BenchmarkDotNet (for example --filter *).
if (args.Contains("--quick"))
{
    Console.WriteLine($"{"load",-34} {"frames",7} {"µs/frame",10} {"bytes/frame",12}");
    Measure("10,000 routines (4 kinds of wait)", () => FoundationWorld.Routines(10_000));
    Measure("2,000 tweens (0.5 s, restarting)", () => FoundationWorld.Tweens(2_000, 0.5f));
    Measure("200 zero-duration tweens/frame", () => FoundationWorld.TweenChurn(200));
    Measure("100 pooled objects cycled/frame", () => FoundationWorld.ActivationChurn(100));
    Measure("empty scene", () => FoundationWorld.Routines(0));
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FoundationBenchmarks).Assembly).Run(args);
return 0;

static void Measure(string name, Func<FoundationWorld> make)
{
    using var world = make();
    // warm up until pools and lists have grown and the JIT has moved the hot code to its optimised tier
    var warm = Stopwatch.StartNew();
    do world.Run(100); while (warm.Elapsed.TotalSeconds < 1.5);
    const int frames = 1000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    world.Run(frames);
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name,-34} {frames,7} {watch.Elapsed.TotalMicroseconds / frames,10:F1} {bytes / (double)frames,12:F1}");
}
