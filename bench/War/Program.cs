using System.Diagnostics;
using System.Numerics;
using CannonClash.Bench.War;
using CannonClash.Platform;

// The war at scale, headless: a generated level with four big grounds filled with N balls in all (half per side),
// the real game components and physics, a manual clock at 30 frames per second. Once the soldiers march it reports
// per war frame the whole frame, the physics library's own step in the same frames, the rest, their ratio and the
// bytes the game side allocated (the library's own allocations left out). "real": soldiers trade one for one as in
// the game; "steady": the enemy soldiers carry no enemy tag, so the crowds meet and push but never trade.
//
// JIT warm-up first (one small war of each kind); then every case runs `repeats` times, alternating cases, and the
// run with the median ratio is shown.
//
//   dotnet run -c Release --project bench/War -- [frames] [repeats] [sizes...]
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/War -- window [soldiers] [frames] [screenshot.png]
//       the same war drawn in a 540 x 960 window: wall time of whole frames (tick, drawing, presenting)
//   dotnet run -c Release --project bench/War -- played [repeats] [sizes...]
//       wars played as the game plays them (the bot, the enemy, walls, cloning) on a generated level: see PlayedWar
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/War -- played-window [soldiers] [frames] [screenshot.png]
//       a played war drawn in the window, its march frames timed whole to the war's end (or [frames]);
//       played-window-full draws every figure in full detail (no coarse figures), for a side-by-side run
//   dotnet run -c Release --project bench/War -- played-once [one|workers] [sizes...]
//       one such war per size (physics on one thread, or as the game runs it), for a sampling profiler
//   either played mode with "beside" anywhere after it: steps on workers also scan triggers on the side thread

if (args.Length > 0 && args[0] is "played-window" or "played-window-full")
{
    int soldiers = args.Length > 1 ? int.Parse(args[1]) : 4000;
    var (dir, level) = PlayedLevel.Write(FindContent(), soldiers);
    int code = WarWindow.Run(dir, soldiers, args.Length > 2 ? int.Parse(args[2]) : 100000, args.Length > 3 ? args[3] : null, level, coarseFigures: args[0] == "played-window");
    Directory.Delete(dir, recursive: true);
    return code;
}
if (args.Length > 0 && args[0] is "played" or "played-once")
{
    PlayedWar.ScanTriggersBeside = args.Contains("beside");
    args = args.Where(a => a != "beside").ToArray();
    bool once = args[0] == "played-once";
    bool oneThread = once && args.Length > 1 && args[1] == "one";
    int skip = once ? (args.Length > 1 && args[1] is "one" or "workers" ? 2 : 1) : 2;
    int playedRepeats = !once && args.Length > 1 ? int.Parse(args[1]) : 3;
    int[] playedSizes = args.Length > skip ? args.Skip(skip).Select(int.Parse).ToArray() : [1000, 2000, 4000];
    return PlayedWar.Run(FindContent(), playedRepeats, playedSizes, once ? (oneThread ? false : true) : null);
}
string content = WarLevel.Write(FindContent());
if (args.Length > 0 && args[0] == "window")
{
    int code = WarWindow.Run(content, args.Length > 1 ? int.Parse(args[1]) : 2000, args.Length > 2 ? int.Parse(args[2]) : 60, args.Length > 3 ? args[3] : null);
    Directory.Delete(content, recursive: true);
    return code;
}
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 240;
int repeats = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
int[] sizes = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : [250, 500, 1000, 2000];
WarRun.Measure(content, 500, steady: false, 120);
WarRun.Measure(content, 500, steady: true, 120);

var cases = sizes.SelectMany(n => new[] { (n, false), (n, true) }).ToArray();
var results = cases.ToDictionary(c => c, _ => new List<WarResult>());
var threaded = cases.ToDictionary(c => c, _ => new List<WarResult>());
for (int k = 0; k < repeats; k++)
    foreach (var c in cases)
    {
        results[c].Add(WarRun.Measure(content, c.Item1, c.Item2, frames, threads: false));
        threaded[c].Add(WarRun.Measure(content, c.Item1, c.Item2, frames, threads: true));
    }

Console.WriteLine($"up to {frames} war frames per run (a real war stops when a side has no ball left), median of {repeats} runs;");
Console.WriteLine($"physics on one thread, except the last two columns: the same war as the game runs it (worker threads from {PhysicsWorld.DefaultMultiThreadedFrom} bodies)");
Console.WriteLine($"{"soldiers",8} {"war",-7} {"frames",6} {"frame ms",9} {"physics ms",11} {"rest ms",8} {"frame/phys",11} {"B/frame",8} {"late B/f",9} {"max B",7} {"trades",7} {"game frame ms",14} {"game phys ms",13}");
foreach (var c in cases)
{
    var runs = results[c].OrderBy(x => x.FrameMs / x.PhysicsMs).ToList();
    var game = threaded[c].OrderBy(x => x.FrameMs).ToList()[threaded[c].Count / 2];
    runs[runs.Count / 2].Print($" {game.FrameMs,14:F2} {game.PhysicsMs,13:F2}");
    if (threaded[c].Any(t => t.Trades != runs[0].Trades) || runs.Any(t => t.Trades != runs[0].Trades))
        Console.WriteLine("  note: the runs of this case did not trade alike");
}
Directory.Delete(content, recursive: true);
return 0;

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("content/build.json not found");
}

internal sealed record WarResult(int Soldiers, bool Steady, int Frames, double FrameMs, double PhysicsMs, double BytesPerFrame, double LateBytesPerFrame, long MaxBytes, int Trades)
{
    public void Print(string more = "")
    {
        double rest = FrameMs - PhysicsMs;
        Console.WriteLine($"{Soldiers,8} {(Steady ? "steady" : "real"),-7} {Frames,6} {FrameMs,9:F2} {PhysicsMs,11:F2} {rest,8:F2} {FrameMs / PhysicsMs,11:F2} {BytesPerFrame,8:F0} {LateBytesPerFrame,9:F0} {MaxBytes,7} {Trades,7}{more}");
    }
}

internal static class WarRun
{
    /// <summary>"late B/f" leaves out the first march frames, where buffers reach the size the crowd needs.</summary>
    private const int LateFrom = 30;

    /// <summary>
    /// A host on the generated level with <paramref name="soldiers"/> balls handed out and claimed; the war phase
    /// starts on its own. <paramref name="prepare"/> sees the engine before the level loads (a window's services).
    /// </summary>
    public static (HeadlessHost Host, PhysicsWorld World, GameController Controller) Open(string content, int soldiers, bool steady, Action<Engine>? prepare = null)
    {
        FigureMesh.Register();
        var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
        var host = new HeadlessHost(12345, dataDirectory: null, build);
        var world = PhysicsWorld.Attach(host.Engine);
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new CountingHapticsDevice());
        prepare?.Invoke(host.Engine);
        host.Start(0);
        host.Step();
        using var scope = host.Engine.Enter(); // the game's state belongs to its engine
        var gc = GameController.sharedInstance ?? throw new InvalidOperationException("no game controller");
        if (steady) gc.enemyTag = "Untagged";
        Fill(gc, soldiers);
        return (host, world, gc);
    }

    public static WarResult Measure(string content, int soldiers, bool steady, int frames, bool threads = false)
    {
        var (host, world, gc) = Open(content, soldiers, steady);
        if (!threads) world.MultiThreadedFrom = int.MaxValue;
        using var _ = host;
        using var scope = host.Engine.Enter();
        if (!host.RunUntil(() => GameController.canRunForWar, 600)) throw new InvalidOperationException("the war did not start");
        host.Run(2); // the first march frames

        int before = gc.PlayerBallCount(true) + gc.PlayerBallCount(false);
        var frameMs = new List<double>(frames);
        double physicsMs = 0;
        long bytes = 0, maxBytes = 0, lateBytes = 0;
        var clock = new Stopwatch();
        int measured = 0;
        for (int i = 0; i < frames; i++, measured++)
        {
            if (gc.PlayerBallCount(true) == 0 || gc.PlayerBallCount(false) == 0) break; // the war is over
            long ticks = world.LibraryStepTicks;
            long libraryBytes = world.LibraryStepBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            long game = GC.GetAllocatedBytesForCurrentThread() - allocated - (world.LibraryStepBytes - libraryBytes);
            bytes += game;
            if (i >= LateFrom) lateBytes += game;
            maxBytes = Math.Max(maxBytes, game);
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            physicsMs += (world.LibraryStepTicks - ticks) * 1000.0 / Stopwatch.Frequency;
        }
        int after = gc.PlayerBallCount(true) + gc.PlayerBallCount(false);
        double late = measured > LateFrom ? lateBytes / (double)(measured - LateFrom) : 0;
        return new WarResult(soldiers, steady, measured, frameMs.Sum() / measured, physicsMs / measured, bytes / (double)measured, late, maxBytes, (before - after) / 2);
    }

    /// <summary>Hands out <paramref name="total"/> balls from the ball pool onto the four grounds, in rows 0.62 apart, and claims them.</summary>
    private static void Fill(GameController gc, int total)
    {
        var pool = PoolController.instance?.simpleBallPool ?? throw new InvalidOperationException("no ball pool");
        var grounds = gc.Grounds;
        for (int g = 0; g < grounds.Count; g++)
        {
            var ground = grounds[g];
            bool player = g < 2;
            ground.isPlayer = player;
            ground.isEmpty = false;
            int count = total / grounds.Count + (g < total % grounds.Count ? 1 : 0);
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            const float spacing = 0.62f;
            var centre = ground.Transform.Position;
            for (int k = 0; k < count; k++)
            {
                var obj = pool.GetPoolObject(true) ?? throw new InvalidOperationException("the pool gave no ball");
                float x = (k % side - (side - 1) / 2f) * spacing;
                float z = (k / side - (side - 1) / 2f) * spacing;
                obj.Transform.Position = centre + new Vector3(x, 0, z);
                var skin = obj.GetComponentInChildren<SkinnedMeshRenderer>();
                if (skin != null) skin.Material = gc.GetMaterial(player);
                var rb = obj.GetComponent<Rigidbody>()!;
                rb.Constraints = RigidbodyConstraints.FreezePositionY;
                ground.AddBall(rb);
            }
        }
    }
}

/// <summary>
/// Counts the patterns played: a device that, like the window's, keeps no list (the recording device of headless runs
/// grows its list with every trade, which is the fixture's allocation, not the game's).
/// </summary>
internal sealed class CountingHapticsDevice : IHapticsDevice
{
    public int Played { get; private set; }

    public void Play(HapticPattern pattern) => Played++;
}
