using System.Diagnostics;
using System.Globalization;
using CannonClash.Bench.Physics;

// Pushing crowds of Y-frozen spheres: our adapter through the engine against the library on its own, side by side.
// Options: --sizes 500,1000,2000   --warmup 100   --steps 400   --parented (balls under a container, as in a ground)
//          --turning (every ball turns to face its push every step, as soldiers do; the raw crowd through the setter)
//          --setter-turns (with --turning: the adapter, too, pushes every turn through the library's setter)
var sizes = Option("--sizes", "500,1000,2000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
int warmup = int.Parse(Option("--warmup", "100"), CultureInfo.InvariantCulture);
int steps = int.Parse(Option("--steps", "400"), CultureInfo.InvariantCulture);
bool parented = args.Contains("--parented");
bool turning = args.Contains("--turning");
bool setterTurns = args.Contains("--setter-turns");
const int Block = 25;

// Both code paths get compiled and tiered up before anything is timed.
Compare(300, 150, 150, quiet: true);

Console.WriteLine($"Crowds of Y-frozen spheres pushed together: {warmup} warm-up steps, then {steps} timed steps of each setup,");
Console.WriteLine($"alternating in blocks of {Block} (both crowds move identically, so each block sees the same contacts); one thread.");
Console.WriteLine(parented ? "Adapter balls are children of a container object." : "Adapter balls are root objects.");
if (turning) Console.WriteLine("Every ball turns to face its push every step" + (setterTurns ? ", the adapter through the library's setter too." : "."));
Console.WriteLine();
Console.WriteLine("| spheres | raw step (ms) | adapter frame (ms) | of which library (ms) | ratio | adapter alloc/step (B) | library alloc/step (B) | contact events/step |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (int n in sizes) Compare(n, warmup, steps, quiet: false);
return 0;

void Compare(int n, int warm, int timed, bool quiet)
{
    const float dt = 0.02f;
    using var raw = new RawCrowd(n, turning);
    using var crowd = new EngineCrowd(n, parented, turning, setterTurns);
    for (int i = 0; i < warm; i++)
    {
        raw.Step(dt);
        crowd.Frame();
    }
    crowd.ResetInside();
    int contactsBefore = crowd.Contacts;
    long rawTicks = 0, ourTicks = 0, ourBytes = 0;
    for (int done = 0; done < timed; done += Block)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Block; i++) raw.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Block; i++) crowd.Frame();
        long t2 = Stopwatch.GetTimestamp();
        ourBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        rawTicks += t1 - t0;
        ourTicks += t2 - t1;
    }
    int count = (timed + Block - 1) / Block * Block;
    if (quiet) return;

    double rawMs = Stopwatch.GetElapsedTime(0, rawTicks).TotalMilliseconds / count;
    double ourMs = Stopwatch.GetElapsedTime(0, ourTicks).TotalMilliseconds / count;
    double insideMs = crowd.InsideTime.TotalMilliseconds / count;
    double ownBytes = (ourBytes - crowd.InsideBytes) / (double)count;
    double libBytes = crowd.InsideBytes / (double)count;
    double contacts = (crowd.Contacts - contactsBefore) / (double)count;
    Console.WriteLine(FormattableString.Invariant(
        $"| {n} | {rawMs:F2} | {ourMs:F2} | {insideMs:F2} | {ourMs / rawMs:F2} | {ownBytes:F0} | {libBytes:F0} | {contacts:F1} |"));
    float rawSpread = raw.Spread(), ourSpread = crowd.Spread();
    if (rawSpread != ourSpread)
        Console.Error.WriteLine(FormattableString.Invariant($"  note: the crowds drifted apart (mean distance from centre raw {rawSpread:F4}, adapter {ourSpread:F4})"));
}

string Option(string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
