using CannonClash.Desktop.Crash;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>Wires the engine, the content, the services and the bot, and runs the game headless or in a window.</summary>
public static class GameApp
{
    /// <summary>
    /// The shipped content folder: next to the executable, in a macOS application bundle's Contents/Resources, or the
    /// repository's content/ above a development build (<see cref="FindContent"/>); else content/ in the current folder.
    /// </summary>
    public static string DefaultContentDirectory() =>
        FindContent(AppContext.BaseDirectory) ?? Path.Combine(Directory.GetCurrentDirectory(), "content");

    /// <summary>
    /// The first folder holding a build list (content/build.json) seen from <paramref name="executableFolder"/> up:
    /// at each level its content/ and its Resources/content (so Cannon Clash.app/Contents/MacOS finds
    /// Contents/Resources/content). Null when there is none.
    /// </summary>
    public static string? FindContent(string executableFolder)
    {
        for (var dir = new DirectoryInfo(executableFolder); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in (string[])[Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "Resources", "content")])
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return null;
    }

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
        // Scene 0 is the start-up scene; every scene after it is a level.
        int levels = build.Count - 1;
        if (options.Level is int chosen && chosen >= levels)
            return Usage.Fail($"--level expects a level index from 0 to {levels - 1} (this build has {levels} levels), got '{chosen}'");

        if (options.Replay == null && DataFolderCheck.Problem(options.DataDirectory) is { } dataProblem) return DataFolderFailure(dataProblem);

        // Before a recording file is made for a window that cannot open.
        if (options.Replay == null && NoDisplay(options)) return DesktopHost.NoDisplayExitCode;

        ReplaySession replays;
        try
        {
            replays = ReplaySession.Open(options);
        }
        catch (ReplayException ex)
        {
            (options.ReplayMessages ?? Console.Error).WriteLine(ex.Message);
            return 1;
        }
        using var replaySession = replays;

        // A replay to watch is read first, so that a missing file says so even where no display is.
        if (options.Replay != null && NoDisplay(options)) return DesktopHost.NoDisplayExitCode;

        var scripted = new ScriptedInput();
        Engine engine;
        try
        {
            engine = new Engine(new EngineOptions
            {
                Clock = replays.Clock,
                Input = replays.Input ?? (options.AutoPlay || options.Headless ? scripted : null),
                Seed = replays.Seed,
                DataDirectory = replays.DataDirectory,
                LogToConsole = true,
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DataFolderFailure($"'{options.DataDirectory}' cannot be used ({ex.Message.TrimEnd('.')})");
        }
        // disposed last of all: a failing worker thread ends the process once the run is over
        using var guard = CrashGuard.Install(engine, replays, AppContext.BaseDirectory, options.ContentDirectory);
        engine.Scenes.SetBuild(build);
        var strings = StringTable.Load(options.ContentDirectory);
        engine.SetService(strings);
        PhysicsWorld.Attach(engine);
        using var analytics = new AnalyticsSink(replays.DataDirectory);
        engine.SetService(analytics);
        using var stop = new CancellationTokenSource();
        using var signals = StopSignals.Register(stop);
        DesktopHost? window = null;
        RaylibAudioDevice? audio = options.Headless ? null : new RaylibAudioDevice(engine.Log);
        GameSound.Attach(engine, audio);
        if (options.Headless) engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        else
        {
            window = new DesktopHost(new DesktopHostOptions
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.Frames ?? 90,
                ExitAfterScreenshot = options.Frames.HasValue,
                MaxFrames = replays.FrameLimit ?? 0,
                StopRequested = stop.Token,
                PauseOnFocusLoss = !options.AutoPlay,
                Width = options.WindowSize?.Width,
                Height = options.WindowSize?.Height,
                FontFolder = Path.Combine(options.ContentDirectory, UiGlyphs.FolderName),
                // A replay leaves the player's data folder alone, the window's placement included.
                WindowMemoryPath = replays.DataDirectory is { } data ? Path.Combine(data, WindowMemory.FileName) : null,
                OnFailure = ex => CrashGuard.ScreenLines(guard.Report(ex)),
                FailureScreenShowing = guard.ScreenShowing,
            });
            window.Attach(engine);
            guard.WindowOpen = true;
            engine.FrameStarting += _ => guard.ThrowIfAnotherThreadFailed();
        }
        replays.Attach(engine, window != null);
        // the settings file of the data folder; a replay plays with defaults and the match settings it carries
        new GameSettings(replays.DataDirectory, engine.Log, strings).Attach(engine);
        var recorder = new MatchRecorder(engine);
        if (options.AutoPlay && replays.Replay == null) new AutoPlayer(scripted, options.Seed).Attach(engine);

        using (engine.Enter())
        {
            if (options.Level is int level)
            {
                engine.Store.SetInt("Level_", level);
                // The shown number goes with it: level index N is the player's level N + 1.
                engine.Store.SetInt("LevelShow_", level + 1);
                engine.Store.Save();
            }
            // The title and the level map are for a person at the window; seeded runs play the levels alone.
            if (replays.Menus) FrontDoor.Install(engine, showTitle: true);
        }
        replays.Begin(engine);
        ForcedFailure.AttachIfAsked(engine, Environment.GetEnvironmentVariable);

        int code = 0;
        try
        {
            engine.Start(0);
            if (window != null) code = window.Run(engine);
            else RunHeadless(engine, replays, recorder, options.Matches, stop.Token);
        }
#pragma warning disable CA1031 // any failure of the game ends in the crash report
        catch (Exception ex)
#pragma warning restore CA1031
        {
            guard.Report(ex);
            code = CrashGuard.ExitCode;
        }
        finally
        {
            analytics.Flush();
            if (guard.Outcome == null)
            {
                using (engine.Enter()) engine.Store.Save();
                if (options.Report != null && !WriteReport(options.Report, engine, recorder) && code == 0) code = 1;
                code = replays.Finish(() => RunReport.ToJson(engine, recorder, sounds: false), code, engine.GetService<QuitRequest>() is { Requested: true });
            }
            // Sound goes last: everything the player has is written before the device is touched.
            audio?.Dispose();
        }
        return code;
    }

    private static bool WriteReport(string path, Engine engine, MatchRecorder recorder)
    {
        try
        {
            if (InputFile.NotRegular(path) is { } why) throw new IOException(why);
            RunReport.Write(path, engine, recorder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the report to '{path}': {ex.Message.TrimEnd('.')}.");
            return false;
        }
    }

    /// <summary>True (with the message on standard error) when the run needs a window and no display answers.</summary>
    private static bool NoDisplay(RunOptions options)
    {
        if (options.Headless || DesktopHost.DisplayAvailable(out var why)) return false;
        Console.Error.WriteLine(why);
        return true;
    }

    private static int DataFolderFailure(string problem)
    {
        Console.Error.WriteLine($"Cannot use the data folder: {problem}. Pass --data-dir with a folder you can write to, or set {DataFolders.OverrideVariable}.");
        return 1;
    }

    private static void RunHeadless(Engine engine, ReplaySession replays, MatchRecorder matches, int? stopAfterMatches, CancellationToken stop)
    {
        int limit = replays.FrameLimit ?? int.MaxValue;
        int endFrame = int.MaxValue;
        for (int i = 0; i < limit && i < endFrame && !stop.IsCancellationRequested; i++)
        {
            if (engine.GetService<QuitRequest>() is { Requested: true }) break;
            replays.StepHeadless(engine);
            engine.Tick();
            if (endFrame == int.MaxValue && matches.Matches.Count >= stopAfterMatches) endFrame = i + 1 + 30;
        }
    }
}
