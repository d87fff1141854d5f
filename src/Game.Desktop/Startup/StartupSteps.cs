using CannonClash.Desktop.Crash;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>
/// The game's start-up, step by step, in the one order it runs in (<see cref="Order"/>): refusals that need no
/// engine come first (broken content or a level it lacks, an unusable data folder, no display for a window, an
/// unreadable replay), so that nothing is made on disk for a run that cannot start, and a replay to watch is read
/// before its display is asked for (a missing file says so even where no display is); then the engine and its
/// services; the window before the replay watch (which paces a windowed run on the real clock); the settings, which
/// a replay's carried match settings override; the watchers of matches; the starting progress last, once everything
/// that records it is listening.
/// </summary>
public static class StartupSteps
{
    /// <summary>Step names, as <see cref="StartupStep.Needs"/> and messages use them.</summary>
    public const string Display = "display", Content = "content", DataFolder = "data folder", Replay = "replay", ReplayDisplay = "replay display",
        EngineStep = "engine", Services = "services", WindowStep = "window", ReplayWatch = "replay watch", Settings = "settings",
        MatchWatch = "match watch", Progress = "progress";

    /// <summary>The start-up order. Each step's needs come before it (a test holds the order to that).</summary>
    public static IReadOnlyList<StartupStep> Order { get; } =
    [
        new(Content, [], LoadContent),
        new(DataFolder, [], CheckDataFolder),
        // before a recording file is made for a window that cannot open
        new(Display, [], run => run.Options.Replay == null ? CheckDisplay(run) : null),
        new(Replay, [], OpenReplay),
        new(ReplayDisplay, [Replay], run => run.Options.Replay != null ? CheckDisplay(run) : null),
        new(EngineStep, [Content, Replay], MakeEngine),
        new(Services, [EngineStep, Replay], AddServices),
        new(WindowStep, [EngineStep, Replay, Services], OpenWindow),
        new(ReplayWatch, [EngineStep, Replay, WindowStep], WatchReplay),
        new(Settings, [EngineStep, Replay, Services, ReplayWatch], ApplySettings),
        new(MatchWatch, [EngineStep, Replay], WatchMatches),
        new(Progress, [EngineStep, Replay], StoreProgress),
    ];

    private static int? CheckDisplay(GameStartup run)
    {
        if (run.Options.Headless || DesktopHost.DisplayAvailable(out var noDisplay)) return null;
        Console.Error.WriteLine(noDisplay);
        return DesktopHost.NoDisplayExitCode;
    }

    private static int? LoadContent(GameStartup run)
    {
        try
        {
            // A replay checks in full: it runs on a data folder of its own, and its verdict must not rest on a file.
            run.Build = GameContent.LoadBuild(run.Options.ContentDirectory, run.Options.Replay == null ? run.Options.DataDirectory : null);
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        // Scene 0 is the start-up scene; every scene after it is a level.
        int levels = run.Build.Count - 1;
        if (run.Options.Level is int chosen && chosen >= levels)
            return Usage.Fail($"--level expects a level index from 0 to {levels - 1} (this build has {levels} levels), got '{chosen}'");
        return null;
    }

    private static int? CheckDataFolder(GameStartup run) =>
        run.Options.Replay == null && DataFolderCheck.Problem(run.Options.DataDirectory) is { } problem ? DataFolderFailure(problem) : null;

    private static int? OpenReplay(GameStartup run)
    {
        try
        {
            run.Replays = ReplaySession.Open(run.Options);
            return null;
        }
        catch (ReplayException ex)
        {
            (run.Options.ReplayMessages ?? Console.Error).WriteLine(ex.Message);
            return 1;
        }
    }

    /// <summary>The engine on the replay's clock, seed and data folder (its log file opens there), with the build.</summary>
    private static int? MakeEngine(GameStartup run)
    {
        var options = run.Options;
        var replays = run.Replays;
        try
        {
            run.Engine = new Engine(new EngineOptions
            {
                Clock = replays.Clock,
                Input = replays.Input ?? (options.AutoPlay || options.Headless ? run.Scripted : null),
                Seed = replays.Seed,
                DataDirectory = replays.DataDirectory,
                LogToConsole = options.LogToConsole,
                ConsoleMinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DataFolderFailure($"'{options.DataDirectory}' cannot be used ({ex.Message.TrimEnd('.')})");
        }
        // let go of last of all: a failing worker thread ends the process once the run is over
        run.Guard = CrashGuard.Install(run.Engine, replays, AppContext.BaseDirectory, options.ContentDirectory);
        run.Engine.Scenes.SetBuild(run.Build);
        // one blocking collection after each level load keeps memory at one level's size (see SceneManager)
        run.Engine.Scenes.CollectAfterLoad = true;
        return null;
    }

    /// <summary>The string tables, physics, analytics, the stop signals, sound (a device only with a window) and, headless, a recording haptics device.</summary>
    private static int? AddServices(GameStartup run)
    {
        var engine = run.Engine;
        run.Strings = StringTable.Load(run.Options.ContentDirectory);
        engine.SetService(run.Strings);
        PhysicsWorld.Attach(engine);
        run.Analytics = new AnalyticsSink(run.Replays.DataDirectory);
        engine.SetService(run.Analytics);
        run.Stop = new CancellationTokenSource();
        run.Own(StopSignals.Register(run.Stop));
        run.Audio = run.Options.Headless ? null : new RaylibAudioDevice(engine.Log);
        GameSound.Attach(engine, run.Audio);
        if (run.Options.Headless) engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        return null;
    }

    private static int? OpenWindow(GameStartup run)
    {
        var options = run.Options;
        if (options.Headless) return null;
        run.Window = new DesktopHost(new DesktopHostOptions
        {
            WatchReplay = options.Replay != null,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.Frames ?? 90,
            ExitAfterScreenshot = options.Frames.HasValue,
            MaxFrames = run.Replays.FrameLimit ?? 0,
            StopRequested = run.Stop.Token,
            PauseOnFocusLoss = !options.AutoPlay,
            Width = options.WindowSize?.Width,
            Height = options.WindowSize?.Height,
            FontFolder = GameStartup.FontFolder(options),
            // A replay leaves the player's data folder alone, the window's placement included.
            WindowMemoryPath = run.Replays.DataDirectory is { } data ? Path.Combine(data, WindowMemory.FileName) : null,
            // in the player's language: the window's built-in font draws the Latin-1 letters the tables use
            OnFailure = ex => CrashGuard.ScreenLines(run.Guard.Report(ex), StringTable.Of(run.Engine)),
            FailureScreenShowing = run.Guard.ScreenShowing,
        });
        run.Window.Attach(run.Engine);
        run.Guard.WindowOpen = true;
        return null;
    }

    private static int? WatchReplay(GameStartup run)
    {
        run.Replays.Attach(run.Engine, run.Window != null);
        return null;
    }

    /// <summary>The settings file of the data folder; a replay plays with defaults and the match settings it carries.</summary>
    private static int? ApplySettings(GameStartup run)
    {
        new GameSettings(run.Replays.DataDirectory, run.Engine.Log, run.Strings).Attach(run.Engine);
        return null;
    }

    /// <summary>The recorder of finished matches, and the bot when it plays (never over a replay's input).</summary>
    private static int? WatchMatches(GameStartup run)
    {
        run.Recorder = new MatchRecorder(run.Engine);
        if (run.Options.AutoPlay && run.Replays.Replay == null) new AutoPlayer(run.Scripted, run.Options.Seed, run.Options.Player) { Device = run.Options.BotDevice }.Attach(run.Engine);
        return null;
    }

    /// <summary>Stores the level asked for with --level, then lets the replay put in its recorded progress or record the starting one.</summary>
    private static int? StoreProgress(GameStartup run)
    {
        var engine = run.Engine;
        using (engine.Enter())
        {
            if (run.Options.Level is int level)
            {
                engine.Store.SetInt("Level_", level);
                // The shown number goes with it: level index N is the player's level N + 1.
                engine.Store.SetInt("LevelShow_", level + 1);
                engine.Store.Save();
            }
            // The title and the level map are for a person at the window; seeded runs play the levels alone.
            // --level asks to play that level: no title in front of it.
            if (run.Replays.Menus) FrontDoor.Install(engine, showTitle: run.Replays.Title);
        }
        run.Replays.Begin(engine);
        ForcedFailure.AttachIfAsked(engine, Environment.GetEnvironmentVariable);
        return null;
    }

    private static int DataFolderFailure(string problem) => GameApp.DataFolderFailure(problem);
}
