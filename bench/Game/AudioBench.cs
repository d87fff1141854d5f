/*
 * Measures what sound adds to the cost of a frame by splitting the work between a parent and child
 * processes. Run in the parent calls Spawn for each mode and repeat; Spawn starts this assembly
 * again with the run arguments, and Child there plays the game and prints mean milliseconds and
 * bytes per frame. That last line of standard output is how results travel back, so what Child
 * prints and what Spawn parses must change together. The parent then prints medians and ends with
 * CuesAllocate in its own process.
 */
using System.Diagnostics;
using System.Globalization;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using ZunoGames;

/// <summary>
/// The whole game headless with sound off, with the mixer counting cues (no device) and with the Raylib device
/// (real output when a sound server is reachable, e.g. a PulseAudio null sink), each in a fresh process, the three
/// alternated several times; prints the median cost and bytes of a frame per mode, and the ratio to sound off.
/// Usage: <c>audio [frames] [repeats]</c>; a child run is <c>audio run MODE frames</c>.
/// </summary>
internal static class AudioBench
{
    /// <summary>
    /// Run looks up off by name as the baseline, and Child attaches no sound for off, a real device
    /// for raylib and a null device for any other name.
    /// </summary>
    private static readonly string[] Modes = ["off", "count", "raylib"];

    public static void Run(string[] args, string content)
    {
        if (args.Length > 0 && args[0] == "run")
        {
            Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), content);
            return;
        }
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        int repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var results = Modes.ToDictionary(m => m, _ => new List<(double Ms, double Bytes)>());
        // Odd rounds run the modes backwards, so a slow drift in machine speed does not keep
        // hitting the same mode last.
        for (int r = 0; r < repeats; r++)
            foreach (var mode in r % 2 == 0 ? Modes : Modes.Reverse())
                results[mode].Add(Spawn(mode, frames));

        double offMs = Median(results["off"].Select(x => x.Ms));
        Console.WriteLine($"{frames} frames per run, {repeats} runs per mode, alternated; medians of the per-run mean");
        Console.WriteLine($"{"mode",-8} {"ms/frame",9} {"vs off",7} {"B/frame",8}   runs (ms/frame)");
        foreach (var mode in Modes)
        {
            var runs = results[mode];
            double ms = Median(runs.Select(x => x.Ms));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode,-8} {ms,9:F4} {ms / offMs,7:F3} {Median(runs.Select(x => x.Bytes)),8:F0}   {string.Join(' ', runs.Select(x => x.Ms.ToString("F4", CultureInfo.InvariantCulture)))}"));
        }
        CuesAllocate();
    }

    private static (double, double) Spawn(string mode, int frames)
    {
        var dll = typeof(AudioBench).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "audio", "run", mode, frames.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The empty handler keeps the error pipe drained; a child that filled it would block while
        // the parent waits in ReadToEnd.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Takes only the last line, so earlier log output does no harm; a child that prints
        // nothing makes double.Parse throw.
        string line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
        p.WaitForExit();
        var parts = line.Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void Child(string mode, int frames, string content)
    {
        var build = ContentLibrary.LoadBuild(content, typeof(GameController).Assembly);
        using var host = new HeadlessHost(12345, dataDirectory: null, build);
        PhysicsWorld.Attach(host.Engine);
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        RaylibAudioDevice? device = mode == "raylib" ? new RaylibAudioDevice(host.Engine.Log) : null;
        if (mode != "off") GameSound.Attach(host.Engine, device);
        new AutoPlayer(host.Input, 12345).Attach(host.Engine);
        host.Start(0);
        host.Run(120);
        var clock = new Stopwatch();
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // Counts this thread's allocations only, and reads the counter outside the clock so
            // that reading it is not timed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            host.Step();
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Goes to standard error so that the result stays the last line of standard output.
        if (mode == "raylib" && device is not { IsReady: true }) Console.Error.WriteLine("raylib: no sound device; measured silent");
        device?.Dispose();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalMilliseconds / frames:F5} {bytes / (double)frames:F1}"));
    }

    // Every cue of the game played 10 000 times on a counting mixer, after a warm-up: the bytes allocated.
    private static void CuesAllocate()
    {
        using var host = new HeadlessHost();
        var mixer = GameSound.Attach(host.Engine, null);
        float last = float.NegativeInfinity;
        // Four calls follow the loop over the cues, which is the 4 in the printed count: with 10
        // cues a round is 14 plays.
        void All()
        {
            for (int c = 0; c < mixer.CueCount; c++) mixer.Play(c);
            GameSound.Fire(false);
            GameSound.Land();
            GameSound.Pop(true, ref last);
            GameSound.Trade(null);
        }
        using (host.Engine.Enter())
        {
            All();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10_000; i++) All();
            Console.WriteLine($"cues: {10_000 * (mixer.CueCount + 4)} plays allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        }
    }

    /// <summary>
    /// Needs at least one value; an even count gives the mean of the middle two, so 1, 2, 4, 9
    /// gives 3.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
