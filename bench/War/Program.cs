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
//   dotnet run -c Release --project bench/War -- [frames] [sizes...]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 240;
int[] sizes = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : [250, 500, 1000, 2000];

string content = WarLevel.Write(FindContent());
Console.WriteLine($"{frames} war frames per run, one physics thread unless the world says otherwise");
Console.WriteLine($"{"soldiers",8} {"war",-7} {"frame ms",9} {"physics ms",11} {"rest ms",8} {"frame/phys",11} {"B/frame",8} {"max B",7} {"trades",7}");
foreach (int n in sizes)
    foreach (bool steady in new[] { false, true })
        WarRun.Measure(content, n, steady, frames).Print();
Directory.Delete(content, recursive: true);

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("content/build.json not found");
}

internal sealed record WarResult(int Soldiers, bool Steady, int Frames, double FrameMs, double PhysicsMs, double BytesPerFrame, long MaxBytes, int Trades)
{
    public void Print()
    {
        double rest = FrameMs - PhysicsMs;
        Console.WriteLine($"{Soldiers,8} {(Steady ? "steady" : "real"),-7} {FrameMs,9:F2} {PhysicsMs,11:F2} {rest,8:F2} {FrameMs / PhysicsMs,11:F2} {BytesPerFrame,8:F0} {MaxBytes,7} {Trades,7}");
    }
}

internal static class WarRun
{
    public static WarResult Measure(string content, int soldiers, bool steady, int frames)
    {
        var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
        using var host = new HeadlessHost(12345, dataDirectory: null, build);
        var world = PhysicsWorld.Attach(host.Engine);
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        host.Start(0);
        host.Step();
        var gc = GameController.sharedInstance ?? throw new InvalidOperationException("no game controller");
        if (steady) gc.enemyTag = "Untagged";
        Fill(gc, soldiers);
        if (!host.RunUntil(() => GameController.canRunForWar, 600)) throw new InvalidOperationException("the war did not start");
        host.Run(2); // the first march frames

        int before = gc.PlayerBallCount(true) + gc.PlayerBallCount(false);
        var frameMs = new List<double>(frames);
        double physicsMs = 0;
        long bytes = 0, maxBytes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long ticks = world.LibraryStepTicks;
            long libraryBytes = world.LibraryStepBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            long game = GC.GetAllocatedBytesForCurrentThread() - allocated - (world.LibraryStepBytes - libraryBytes);
            bytes += game;
            maxBytes = Math.Max(maxBytes, game);
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            physicsMs += (world.LibraryStepTicks - ticks) * 1000.0 / Stopwatch.Frequency;
        }
        int after = gc.PlayerBallCount(true) + gc.PlayerBallCount(false);
        return new WarResult(soldiers, steady, frames, frameMs.Sum() / frames, physicsMs / frames, bytes / (double)frames, maxBytes, (before - after) / 2);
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
                var rb = obj.GetComponent<Rigidbody>()!;
                rb.Constraints = RigidbodyConstraints.FreezePositionY;
                ground.AddBall(rb);
            }
        }
    }
}
