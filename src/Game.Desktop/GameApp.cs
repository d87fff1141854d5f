using CannonClash.Desktop.Replays;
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
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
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
        if (!options.Headless && !DesktopHost.DisplayAvailable(out var noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return DesktopHost.NoDisplayExitCode;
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

        if (options.Replay == null && DataFolderCheck.Problem(options.DataDirectory) is { } dataProblem) return DataFolderFailure(dataProblem);

        ReplaySession replays;
        try
        {
            replays = ReplaySession.Open(options);
        }
        catch (ReplayException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        using var replaySession = replays;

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
        engine.Scenes.SetBuild(build);
        engine.Scenes.CollectAfterLoad = true;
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
                Width = options.WindowSize?.Width ?? 540,
                Height = options.WindowSize?.Height ?? 960,
            });
            window.Attach(engine);
        }
        replays.Attach(engine, window != null);
        var recorder = new MatchRecorder(engine);
        if (options.AutoPlay && replays.Replay == null) new AutoPlayer(scripted, options.Seed).Attach(engine);

        using (engine.Enter())
        {
            if (options.Level is int level)
            {
                engine.Store.SetInt("Level_", level);
                engine.Store.Save();
            }
        }
        replays.Begin(engine);

        int code = 0;
        try
        {
            engine.Start(0);
            if (window != null) code = window.Run(engine);
            else RunHeadless(engine, replays, recorder, options.Matches, stop.Token);
        }
        finally
        {
            using (engine.Enter()) engine.Store.Save();
            analytics.Flush();
            if (options.Report != null && !WriteReport(options.Report, engine, recorder) && code == 0) code = 1;
            code = replays.Finish(() => RunReport.ToJson(engine, recorder), code, engine.GetService<QuitRequest>() is { Requested: true });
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
