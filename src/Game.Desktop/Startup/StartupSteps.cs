using CannonClash.Desktop.Replays;
using CannonClash.Game.Bot;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>
/// The game's start-up, step by step, in the one order it runs in (<see cref="Order"/>): refusals that need no
/// engine come first (no display for a window, broken content, an unusable data folder, an unreadable replay), so
/// that nothing is made on disk for a run that cannot start; then the engine and its services; the window before
/// the replay watch (which paces a windowed run on the real clock); the watchers of matches; the starting progress
/// last, once everything that records it is listening.
/// </summary>
public static class StartupSteps
{
    /// <summary>Step names, as <see cref="StartupStep.Needs"/> and messages use them.</summary>
    public const string Display = "display", Content = "content", DataFolder = "data folder", Replay = "replay", EngineStep = "engine",
        Services = "services", WindowStep = "window", ReplayWatch = "replay watch", MatchWatch = "match watch", Progress = "progress";

    /// <summary>The start-up order. Each step's needs come before it (a test holds the order to that).</summary>
    public static IReadOnlyList<StartupStep> Order { get; } =
    [
        new(Display, [], CheckDisplay),
        new(Content, [], LoadContent),
        new(DataFolder, [], CheckDataFolder),
        new(Replay, [], OpenReplay),
        new(EngineStep, [Content, Replay], MakeEngine),
        new(Services, [EngineStep, Replay], AddServices),
        new(WindowStep, [EngineStep, Replay, Services], OpenWindow),
        new(ReplayWatch, [EngineStep, Replay, WindowStep], WatchReplay),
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
            run.Build = GameContent.LoadBuild(run.Options.ContentDirectory);
            return null;
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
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
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DataFolderFailure($"'{options.DataDirectory}' cannot be used ({ex.Message.TrimEnd('.')})");
        }
        run.Engine.Scenes.SetBuild(run.Build);
        return null;
    }

    /// <summary>Physics, analytics, the stop signals, sound (a device only with a window) and, headless, a recording haptics device.</summary>
    private static int? AddServices(GameStartup run)
    {
        var engine = run.Engine;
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
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.Frames ?? 90,
            ExitAfterScreenshot = options.Frames.HasValue,
            MaxFrames = run.Replays.FrameLimit ?? 0,
            StopRequested = run.Stop.Token,
            PauseOnFocusLoss = !options.AutoPlay,
            Width = options.WindowSize?.Width ?? 540,
            Height = options.WindowSize?.Height ?? 960,
        });
        run.Window.Attach(run.Engine);
        return null;
    }

    private static int? WatchReplay(GameStartup run)
    {
        run.Replays.Attach(run.Engine, run.Window != null);
        return null;
    }

    /// <summary>The recorder of finished matches, and the bot when it plays (never over a replay's input).</summary>
    private static int? WatchMatches(GameStartup run)
    {
        run.Recorder = new MatchRecorder(run.Engine);
        if (run.Options.AutoPlay && run.Replays.Replay == null) new AutoPlayer(run.Scripted, run.Options.Seed).Attach(run.Engine);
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
                engine.Store.Save();
            }
        }
        run.Replays.Begin(engine);
        return null;
    }

    private static int DataFolderFailure(string problem)
    {
        Console.Error.WriteLine($"Cannot use the data folder: {problem}. Pass --data-dir with a folder you can write to, or set {DataFolders.OverrideVariable}.");
        return 1;
    }
}
