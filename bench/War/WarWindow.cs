using System.Diagnostics;
using System.Numerics;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CannonClash.Bench.War;

/// <summary>
/// The generated war in a 540 x 960 window, unthrottled, the camera raised to take in all four grounds. Frames run on
/// the manual clock (30 per second of game time, as headless) and each is timed on the wall clock from the start of
/// drawing to the end of presenting. Reports the median, mean, 95th percentile and slowest of the march frames, with
/// the drawing (the renderer's part of the frame) and the presenting (the end of drawing: the GL flush and the buffer
/// swap) apart, and the median of the conversion frames before them.
/// </summary>
internal static class WarWindow
{
    /// <param name="played">A level of <see cref="PlayedLevel"/> to play as the game does (bot, enemy, cloning) instead
    /// of the hand-filled war; its march frames are then measured to the war's end or <paramref name="frames"/>.</param>
    public static int Run(string content, int soldiers, int frames, string? screenshot = null, int? played = null)
    {
        if (!DesktopHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine(why);
            return DesktopHost.NoDisplayExitCode;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Cannon Clash war bench");
        RL.SetTargetFPS(0);
        var screen = new ScreenInfo { Size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()) };
        var before = new List<double>();
        var march = new List<double>(frames);
        _draws.Clear();
        _presents.Clear();
        int left;
        // The renderer's GPU resources go before the window does: unloading them without a context crashes.
        using (var renderer = new RaylibRenderer())
        {
            var host = played is int level
                ? PlayedWar.Open(content, level, threads: true, prepare: e => e.SetService(screen)).Host
                : WarRun.Open(content, soldiers, steady: false, e => e.SetService(screen)).Host;
            using (host)
            using (host.Engine.Enter())
            {
                host.Engine.Render += e =>
                {
                    long d0 = Stopwatch.GetTimestamp();
                    renderer.Draw(e);
                    _drawMs = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
                };
                var camera = host.Engine.Find("Main Camera")?.Transform;
                if (camera != null)
                {
                    camera.Position = new Vector3(0, 46, -34);
                    camera.EulerAngles = new Vector3(55, 0, 0);
                }

                while (!GameController.canRunForWar && before.Count < 9000) before.Add(Frame(host));
                var gc = GameController.sharedInstance ?? throw new InvalidOperationException("no game controller");
                soldiers = gc.TotalBallCount();
                _draws.Clear();
                _presents.Clear();
                // a played war runs to its end: its picture is of the 30th march frame, the crowds still whole
                int shotAt = played != null ? Math.Min(frames, 30) - 1 : frames - 1;
                for (int i = 0; i < frames && gc.PlayerBallCount(true) > 0 && gc.PlayerBallCount(false) > 0; i++)
                {
                    march.Add(Frame(host, screenshot != null && i == shotAt ? screenshot : null));
                    if (screenshot != null && i == shotAt) FullDetailShot(renderer, host.Engine, screenshot);
                }
                left = gc.PlayerBallCount(true) + gc.PlayerBallCount(false);
            }
        }
        RL.CloseWindow();

        Console.WriteLine($"{soldiers} soldiers{(played != null ? " (played war)" : "")} in a 540 x 960 window, {left} still standing after the measured frames");
        Console.WriteLine($"  first {march.Count} march frames: median {Median(march):F2} ms, mean {march.Average():F2} ms, p95 {Quantile(march, 0.95):F2} ms, max {march.Max():F2} ms");
        Console.WriteLine($"  slowest march frame: #{march.IndexOf(march.Max())}; frames over 33 ms: {march.Count(t => t > 33)}, over 50 ms: {march.Count(t => t > 50)}");
        Console.WriteLine($"  of which drawing: median {Median(_draws):F2} ms, mean {_draws.Average():F2} ms, p95 {Quantile(_draws, 0.95):F2} ms; presenting: median {Median(_presents):F2} ms, mean {_presents.Average():F2} ms, max {_presents.Max():F2} ms");
        Console.WriteLine($"  {before.Count} frames before the march: median {Median(before):F2} ms");
        return 0;
    }

    /// <summary>
    /// The same frame drawn again with every figure in full detail, beside the screenshot (NAME-full.png): what the
    /// coarse figures change, on the very same crowd.
    /// </summary>
    private static void FullDetailShot(RaylibRenderer renderer, Engine engine, string screenshot)
    {
        float coarse = renderer.CoarseFiguresBelowPixels;
        renderer.CoarseFiguresBelowPixels = 0;
        RL.BeginDrawing();
        renderer.Draw(engine);
        Screenshot.Save(Path.ChangeExtension(screenshot, null) + "-full.png");
        RL.EndDrawing();
        renderer.CoarseFiguresBelowPixels = coarse;
    }

    private static double _drawMs;
    private static readonly List<double> _draws = new(), _presents = new();

    private static double Frame(HeadlessHost host, string? screenshot = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        host.Step();
        // the picture's own cost (reading the frame back, writing the file) is left out of the frame's time
        double shotMs = 0;
        if (screenshot != null)
        {
            long s0 = Stopwatch.GetTimestamp();
            Screenshot.Save(screenshot);
            shotMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        }
        long p0 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _presents.Add(Stopwatch.GetElapsedTime(p0).TotalMilliseconds);
        _draws.Add(_drawMs);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds - shotMs;
    }

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
