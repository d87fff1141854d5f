/*
 * Turns run options into one game session and an exit code: 0 normally, 1 for content problems, 3
 * for no display, or whatever the window loop returns. Run loads the checked build, wires clock,
 * input, services, recorder and optional bot onto one engine, then starts it and hands control to
 * the window or to RunHeadless. The bot and the engine share one scripted input, and the match
 * recorder decides when a headless run has played enough. Saving, flushing and reporting come
 * last, even after an exception.
 */
using CannonClash.Game.Bot;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>Wires the engine, the content, the services and the bot, and runs the game headless or in a window.</summary>
public static class GameApp
{
    /// <summary>The shipped content folder: next to the executable, or the repository's content/ above it.</summary>
    public static string DefaultContentDirectory()
    {
        // Climbs from the executable's folder to the drive root, so the nearest content folder
        // holding a build.json wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        // This fallback is not checked for existence; LoadBuild and Validate report a missing
        // folder.
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }

    /// <summary>Whether a window can be opened (an X11 or Wayland display is named).</summary>
    public static bool DisplayAvailable() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Checks every file of the build; prints each problem; 0 when there is none.</summary>
    public static int Validate(string contentDirectory)
    {
        var problems = GameContent.Validate(contentDirectory);
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count == 0) Console.WriteLine($"{contentDirectory}: every file of the build is valid.");
        else Console.Error.WriteLine($"{problems.Count} problem(s) found.");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(RunOptions options)
    {
        if (!options.Headless && !DisplayAvailable())
        {
            Console.Error.WriteLine("Cannot open a window: no display is available (DISPLAY and WAYLAND_DISPLAY are not set). Run under a desktop session or xvfb-run, or pass --headless.");
            return 3;
        }

        IReadOnlyList<ISceneSource> build;
        try
        {
            build = GameContent.LoadBuild(options.ContentDirectory);
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }

        var scripted = new ScriptedInput();
        // The manual clock moves only when RunHeadless advances it, and the cast to ManualClock
        // below relies on this same Headless test.
        IClock clock = options.Headless ? new ManualClock() : new RealClock();
        var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Input = options.AutoPlay || options.Headless ? scripted : null,
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            LogToConsole = true,
        });
        engine.Scenes.SetBuild(build);
        PhysicsWorld.Attach(engine);
        using var analytics = new AnalyticsSink(options.DataDirectory);
        engine.SetService(analytics);
        DesktopHost? window = null;
        if (options.Headless) engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        else
        {
            // In a window, Frames sets both the screenshot frame and the frame limit: 200 gives
            // 200 for both and exits after the screenshot, while null gives frame 90, a limit of 0
            // and no such exit.
            window = new DesktopHost(new DesktopHostOptions
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.Frames ?? 90,
                ExitAfterScreenshot = options.Frames.HasValue,
                MaxFrames = options.Frames ?? 0,
            });
            window.Attach(engine);
        }
        // Created before the engine starts so that its log sink and frame handler are in place for
        // the first match.
        var recorder = new MatchRecorder(engine);
        if (options.AutoPlay) new AutoPlayer(scripted, options.Seed).Attach(engine);

        using (engine.Enter())
        {
            if (options.Level is int level)
            {
                // Stored before Start, and counted from 0: the balance runner passes 4 for its
                // level 5.
                engine.Store.SetInt("Level_", level);
                engine.Store.Save();
            }
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the process alive on Ctrl+C, so the headless loop can see the token and the
            // finally block still writes its output.
            e.Cancel = true;
            stop.Cancel();
        };

        int code = 0;
        try
        {
            engine.Start(0);
            if (window != null) code = window.Run(engine);
            else RunHeadless(engine, (ManualClock)clock, options.Frames, () => recorder.Matches.Count >= (options.Matches ?? int.MaxValue), stop.Token);
        }
        finally
        {
            using (engine.Enter()) engine.Store.Save();
            analytics.Flush();
            if (options.Report != null) RunReport.Write(options.Report, engine, recorder);
        }
        return code;
    }

    private static void RunHeadless(Engine engine, ManualClock clock, int? frames, Func<bool> done, CancellationToken stop)
    {
        int limit = frames ?? int.MaxValue;
        // The match count is tested before each tick. With one match and 3600 frames, the loop
        // ends after the tick that records the match, or after 3600 ticks with none recorded,
        // which the balance table counts as unfinished.
        for (int i = 0; i < limit && !stop.IsCancellationRequested && !done(); i++)
        {
            // Each tick gets exactly one target frame of time, however fast the machine runs.
            clock.Advance(engine.Time.TargetFrameDuration);
            engine.Tick();
        }
    }
}
