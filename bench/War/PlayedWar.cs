using System.Diagnostics;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Bench.War;

/// <summary>What one played war cost, frame by frame (only the frames in which the soldiers march).</summary>
internal sealed record PlayedResult(int Soldiers, bool Threads, int Standing, int PlayerLeft, int EnemyLeft, long Timeline, double[] FrameMs, double[] PhysicsMs, double[] FrameCpuMs, double[] PhysicsCpuMs, long[] Bytes, double BootMs, int Collections, double PauseMs, double[] PhaseMs, double LargestIslandShare, int Islands, long ScansBeside)
{
    /// <summary>Bytes the first war frames may allocate while buffers grow to the crowd's size.</summary>
    public const int GrowFrames = 30;

    public int Frames => FrameMs.Length;

    public Summary Whole => Summarise(0, Frames);

    public Summary First(int n) => Summarise(0, Math.Min(n, Frames));

    public double LateBytesPerFrame => Frames > GrowFrames ? Bytes.Skip(GrowFrames).Average() : 0;

    private Summary Summarise(int from, int count)
    {
        var frame = FrameMs.AsSpan(from, count).ToArray();
        var physics = PhysicsMs.AsSpan(from, count).ToArray();
        var ratios = frame.Zip(physics, (f, p) => p > 0 ? f / p : double.NaN).Where(r => !double.IsNaN(r)).Order().ToArray();
        double cpuPhysics = PhysicsCpuMs.AsSpan(from, count).ToArray().Sum();
        double cpuRatio = cpuPhysics > 0 ? FrameCpuMs.AsSpan(from, count).ToArray().Sum() / cpuPhysics : double.NaN;
        return new Summary(frame.Average(), Median(frame), physics.Average(), frame.Sum() / physics.Sum(),
            Quantile(ratios, 0.25), Quantile(ratios, 0.75), Bytes.AsSpan(from, count).ToArray().Average(), cpuRatio);
    }

    private static double Median(double[] values) => Quantile(values.Order().ToArray(), 0.5);

    private static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        double at = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(at);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}

/// <summary>Means over a stretch of war frames; the ratio is total frame time over total library step time.</summary>
/// <remarks><see cref="CpuRatio"/> is the same ratio on the main thread's processor time, which a busy machine inflates less.</remarks>
internal readonly record struct Summary(double FrameMs, double MedianFrameMs, double PhysicsMs, double Ratio, double RatioQ1, double RatioQ3, double BytesPerFrame, double CpuRatio)
{
    public double RestMs => FrameMs - PhysicsMs;
}

/// <summary>
/// A war played the way the game plays it: the shipped content plus one generated level (<see cref="PlayedLevel"/>),
/// the start-up scene loading it from the stored level index, the bot firing the player's cannon through the pointer,
/// the enemy's own turns, the cloning into crowds, then the war until one side has no ball left. Only the march frames
/// are measured, each around the engine's frame, with the library's step in the same frame and the bytes the game side
/// allocated on the main thread (the library's own left out).
/// </summary>
internal static class PlayedWar
{
    /// <summary>Whether the wars scan triggers on the world's side thread when they step on workers.</summary>
    public static bool ScanTriggersBeside { get; set; }

    /// <summary>Frames the match may take to reach the war (the bot and the enemy need a few turns each).</summary>
    private const int MaxFramesToWar = 9000;

    /// <summary>A war that has not ended after this many frames is cut off.</summary>
    private const int MaxWarFrames = 9000;

    /// <summary>
    /// A host on the generated level at <paramref name="level"/> with the bot attached, started and one frame on;
    /// <paramref name="prepare"/> sees the engine before the start-up scene loads (a window's services).
    /// </summary>
    public static (HeadlessHost Host, PhysicsWorld World) Open(string content, int level, bool threads, int seed = 12345, Action<Engine>? prepare = null)
    {
        FigureMesh.Register();
        var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
        var host = new HeadlessHost(seed, dataDirectory: null, build);
        var world = PhysicsWorld.Attach(host.Engine);
        if (!threads) world.MultiThreadedFrom = int.MaxValue;
        if (ThreadClock.Available) world.SecondClock = ThreadClock.Now;
        world.ScanTriggersBeside = ScanTriggersBeside;
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new CountingHapticsDevice());
        GameSound.Attach(host.Engine, null);
        new AutoPlayer(host.Input, seed).Attach(host.Engine);
        prepare?.Invoke(host.Engine);
        using var scope = host.Engine.Enter(); // the game's state belongs to its engine
        host.Engine.Store.SetInt("Level_", level);
        host.Start(0);
        host.Step();
        return (host, world);
    }

    public static PlayedResult Play(string content, int level, int soldiers, bool threads, int seed = 12345)
    {
        long boot = Stopwatch.GetTimestamp();
        var (host, world) = Open(content, level, threads, seed);
        using var _ = host;
        using var scope = host.Engine.Enter();
        double bootMs = Stopwatch.GetElapsedTime(boot).TotalMilliseconds;
        if (!host.RunUntil(() => GameController.canRunForWar, MaxFramesToWar))
            throw new InvalidOperationException($"{soldiers} soldiers: the war did not start within {MaxFramesToWar} frames");
        var gc = GameController.sharedInstance ?? throw new InvalidOperationException("no game controller");
        int standing = gc.TotalBallCount();

        var phaseStart = world.LibraryPhaseMs.ToArray();
        long scansBeside = world.TriggerScansBeside;
        double islandShare = 0;
        int islandSamples = 0, islands = 0;
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var frameMs = new List<double>(1024);
        var physicsMs = new List<double>(1024);
        var frameCpuMs = new List<double>(1024);
        var physicsCpuMs = new List<double>(1024);
        var bytes = new List<long>(1024);
        long timeline = 0; // the trades frame by frame, folded: equal runs play alike
        for (int i = 0; i < MaxWarFrames; i++)
        {
            if (gc.IsDestroyed || gc.PlayerBallCount(true) == 0 || gc.PlayerBallCount(false) == 0) break;
            timeline = timeline * 31 + gc.PlayerBallCount(true) * 7919 + gc.PlayerBallCount(false);
            long ticks = world.LibraryStepTicks;
            long libraryBytes = world.LibraryStepBytes;
            long cpuTicks = world.LibraryStepSecondTicks;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long cpuStart = ThreadClock.Available ? ThreadClock.Now() : 0;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            long cpuEnd = ThreadClock.Available ? ThreadClock.Now() : 0;
            frameCpuMs.Add((cpuEnd - cpuStart) / 1e6);
            physicsCpuMs.Add((world.LibraryStepSecondTicks - cpuTicks) / 1e6);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated - (world.LibraryStepBytes - libraryBytes));
            frameMs.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            physicsMs.Add((world.LibraryStepTicks - ticks) * 1000.0 / Stopwatch.Frequency);
            if (i % 10 == 0)
            {
                var (count, largest) = world.IslandCensus();
                islandShare += largest / (double)Math.Max(1, gc.TotalBallCount());
                islands += count;
                islandSamples++;
            }
        }
        var phaseMs = world.LibraryPhaseMs.ToArray().Select((v, k) => (v - phaseStart[k]) / Math.Max(1, frameMs.Count)).ToArray();
        return new PlayedResult(soldiers, threads, standing, gc.PlayerBallCount(true), gc.PlayerBallCount(false), timeline, frameMs.ToArray(), physicsMs.ToArray(), frameCpuMs.ToArray(), physicsCpuMs.ToArray(), bytes.ToArray(), bootMs,
            GC.CollectionCount(0) - collections, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds,
            phaseMs, islandShare / Math.Max(1, islandSamples), islands / Math.Max(1, islandSamples), world.TriggerScansBeside - scansBeside);
    }

    /// <summary>
    /// Plays each size <paramref name="repeats"/> times, alternating sizes and thread modes, and prints the run with
    /// the median whole-war ratio of each case.
    /// </summary>
    /// <param name="once">One war per size with physics on workers (true) or on one thread (false) and no repeats, for a
    /// sampling profiler; null for the side-by-side table.</param>
    public static int Run(string content, int repeats, int[] sizes, bool? once)
    {
        var levels = sizes.Distinct().ToDictionary(n => n, n => PlayedLevel.Write(content, n));
        try
        {
            if (once is bool threads)
            {
                foreach (var n in sizes) Print(Play(levels[n].Directory, levels[n].Level, n, threads), header: n == sizes[0]);
                return 0;
            }
            var warm = levels[sizes[0]];
            Play(warm.Directory, warm.Level, sizes[0], threads: false); // the JIT's first pass
            var cases = sizes.SelectMany(n => new[] { (n, false), (n, true) }).ToArray();
            var runs = cases.ToDictionary(c => c, _ => new List<PlayedResult>());
            for (int k = 0; k < repeats; k++)
                foreach (var c in cases)
                    runs[c].Add(Play(levels[c.Item1].Directory, levels[c.Item1].Level, c.Item1, c.Item2));

            Console.WriteLine($"played wars (bot and enemy on a generated level), median of {repeats} runs by whole-war ratio; threads: the game's worker threads from {PhysicsWorld.DefaultMultiThreadedFrom} bodies");
            bool first = true;
            foreach (var c in cases)
            {
                var sorted = runs[c].OrderBy(r => r.Whole.Ratio).ToList();
                Print(sorted[sorted.Count / 2], first);
                first = false;
                if (runs[c].Any(r => r.Frames != sorted[0].Frames || r.Standing != sorted[0].Standing || r.PlayerLeft != sorted[0].PlayerLeft || r.EnemyLeft != sorted[0].EnemyLeft || r.Timeline != sorted[0].Timeline))
                    Console.WriteLine("  note: the runs of this case did not play alike");
            }
            return 0;
        }
        finally
        {
            foreach (var (dir, _) in levels.Values) Directory.Delete(dir, recursive: true);
        }
    }

    private static void Print(PlayedResult r, bool header)
    {
        if (header)
            Console.WriteLine($"{"soldiers",8} {"threads",7} {"frames",6} {"span",6} {"frame ms",9} {"median",7} {"lib ms",7} {"rest ms",8} {"ratio",6} {"q1-q3",11} {"B/frame",8} {"late B/f",8} {"boot ms",8} {"GCs",4} {"GC ms",6} {"cpu ratio",9}");
        void Line(string span, Summary s, double late) =>
            Console.WriteLine($"{r.Standing,8} {(r.Threads ? "yes" : "no"),7} {r.Frames,6} {span,6} {s.FrameMs,9:F2} {s.MedianFrameMs,7:F2} {s.PhysicsMs,7:F2} {s.RestMs,8:F2} {s.Ratio,6:F2} {s.RatioQ1,5:F2}-{s.RatioQ3,-5:F2} {s.BytesPerFrame,8:F0} {late,8:F0} {r.BootMs,8:F0} {r.Collections,4} {r.PauseMs,6:F1} {s.CpuRatio,9:F2}");
        Line("war", r.Whole, r.LateBytesPerFrame);
        Line("10", r.First(10), double.NaN);
        var phases = PhysicsWorld.LibraryPhases.Select((name, k) => (name, ms: r.PhaseMs[k])).Where(p => p.ms >= 0.005).OrderByDescending(p => p.ms);
        Console.WriteLine($"{"",8} library step per war frame: {string.Join(", ", phases.Select(p => $"{p.name} {p.ms:F2}"))} ms;" +
            $" {r.Islands} islands awake, the largest holding {r.LargestIslandShare:P0} of the soldiers (mean of every 10th frame);" +
            $" left at the end: player {r.PlayerLeft}, enemy {r.EnemyLeft}; trades {r.Timeline:X16}" +
            (ScanTriggersBeside && r.Threads ? $"; trigger scans the side thread took: {r.ScansBeside}" : ""));
    }
}
