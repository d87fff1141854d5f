using System.Diagnostics;
using CannonClash.Game.Bot;
using CannonClash.Platform;

// The whole game, headless, as a player would play it: the shipped levels, real physics, the bot on the player's
// side, a manual clock at the game's 30 frames per second. Reports the cost of a frame (engine, game, physics; no
// drawing) and the bytes allocated per frame, for the turn phase and for the war separately. Arguments: frames, seed,
// and what the bot plays with (pointer, keys or pad).
if (args.Length > 0 && args[0] == "audio")
{
    AudioBench.Run(args[1..], FindContent());
    return;
}
if (args.Length > 0 && args[0] == "loads")
{
    LoadMemoryBench.Run(args[1..], FindContent());
    return;
}
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 6000;
int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 12345;
// the bot's hands: pointer (default), keys or pad
var device = args.Length > 2 ? args[2] switch { "keys" => InputDevice.Keyboard, "pad" => InputDevice.Gamepad, _ => InputDevice.Pointer } : InputDevice.Pointer;

string content = FindContent();
var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
using var host = new HeadlessHost(seed, dataDirectory: null, build);
PhysicsWorld.Attach(host.Engine);
host.Engine.SetService(new AnalyticsSink(null));
host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
new AutoPlayer(host.Input, seed) { Device = device }.Attach(host.Engine);
host.Start(0);
host.Run(120); // warm-up: start-up scene, first level, JIT

var turn = new Phase("turn phase");
var war = new Phase("war");
var clock = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    bool inWar;
    using (host.Engine.Enter()) inWar = GameController.sharedInstance is { warTurn: true }; // the game's singletons live in its engine
    long before = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    host.Step();
    clock.Stop();
    (inWar ? war : turn).Add(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
}

int won;
using (host.Engine.Enter()) won = host.Engine.Store.GetInt("LevelShow_", 1) - 1;
Console.WriteLine($"{frames} frames, seed {seed}, bot on the {device}, {won} levels won");
Console.WriteLine($"{"phase",-12} {"frames",7} {"mean ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",9}");
turn.Print();
war.Print();

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("content/build.json not found");
}

internal sealed class Phase(string name)
{
    private readonly List<double> _ms = new();
    private long _bytes;

    public void Add(double ms, long bytes)
    {
        _ms.Add(ms);
        _bytes += bytes;
    }

    public void Print()
    {
        if (_ms.Count == 0)
        {
            Console.WriteLine($"{name,-12} {0,7}");
            return;
        }
        var sorted = _ms.Order().ToArray();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        Console.WriteLine($"{name,-12} {sorted.Length,7} {_ms.Average(),8:F3} {p99,8:F3} {sorted[^1],8:F3} {_bytes / (double)sorted.Length,9:F0}");
    }
}
