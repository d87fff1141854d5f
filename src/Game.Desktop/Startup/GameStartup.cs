using CannonClash.Desktop.Crash;
using CannonClash.Desktop.Replays;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop;

/// <summary>
/// A run of the game being put together by its start-up steps, and then played. Each result of a step is read
/// through a property that checks, while a step runs, that the step named the one that makes it among its needs
/// and that that step has already run, so a start-up order that reads something before it exists fails at once
/// with both steps named instead of working on a half-made run.
/// </summary>
public sealed class GameStartup : IDisposable
{
    private readonly HashSet<string> _done = new();
    private readonly Stack<IDisposable> _owned = new();
    private StartupStep? _running;
    private IReadOnlyList<ISceneSource>? _build;
    private ReplaySession? _replays;
    private Engine? _engine;
    private AnalyticsSink? _analytics;
    private CancellationTokenSource? _stop;
    private RaylibAudioDevice? _audio;
    private DesktopHost? _window;
    private MatchRecorder? _recorder;
    private CrashGuard? _guard;
    private StringTable? _strings;

    /// <summary>A start-up of a run with <paramref name="options"/>.</summary>
    public GameStartup(RunOptions options) => Options = options;

    /// <summary>What the command line asked for.</summary>
    public RunOptions Options { get; }

    /// <summary>The input the bot and headless runs press and move (live input is the window's).</summary>
    public ScriptedInput Scripted { get; } = new();

    /// <summary>The build's scenes, checked and loaded by the "content" step.</summary>
    public IReadOnlyList<ISceneSource> Build { get => Need(_build, StartupSteps.Content)!; internal set => _build = value; }

    /// <summary>The replay to record or play (or neither), opened by the "replay" step: its clock, input, seed and data folder.</summary>
    public ReplaySession Replays { get => Need(_replays, StartupSteps.Replay)!; internal set => _replays = Own(value); }

    /// <summary>The engine, with its log, store and random source, made by the "engine" step (its log file closes with the run).</summary>
    public Engine Engine { get => Need(_engine, StartupSteps.EngineStep)!; internal set => _engine = Own(value); }

    /// <summary>The crash guard of the run, installed with the engine by the "engine" step; let go of after everything else.</summary>
    public CrashGuard Guard { get => Need(_guard, StartupSteps.EngineStep)!; internal set => _guard = value; }

    /// <summary>The player's texts in every language, loaded by the "services" step.</summary>
    public StringTable Strings { get => Need(_strings, StartupSteps.Services)!; internal set => _strings = value; }

    /// <summary>Where analytics events go, made by the "services" step.</summary>
    public AnalyticsSink Analytics { get => Need(_analytics, StartupSteps.Services)!; internal set => _analytics = Own(value); }

    /// <summary>Cancelled on a stop signal (Ctrl+C, SIGTERM), made by the "services" step.</summary>
    public CancellationTokenSource Stop { get => Need(_stop, StartupSteps.Services)!; internal set => _stop = Own(value); }

    /// <summary>The sound device of a windowed run (null headless), made by the "services" step.</summary>
    public RaylibAudioDevice? Audio { get => Need(_audio, StartupSteps.Services); internal set => _audio = value; }

    /// <summary>The window (null headless), made by the "window" step.</summary>
    public DesktopHost? Window { get => Need(_window, StartupSteps.WindowStep); internal set => _window = value; }

    /// <summary>The matches of the run for its report, made by the "match watch" step.</summary>
    public MatchRecorder Recorder { get => Need(_recorder, StartupSteps.MatchWatch)!; internal set => _recorder = value; }

    /// <summary>Keeps <paramref name="resource"/> until the run is over; resources go in the reverse order of their making.</summary>
    internal T Own<T>(T resource) where T : IDisposable
    {
        _owned.Push(resource);
        return resource;
    }

    /// <summary>
    /// Runs <paramref name="steps"/> (the game's order unless given) in turn until one ends the run, then plays the
    /// run. Returns the process exit code.
    /// </summary>
    /// <remarks>
    /// A windowed start of the game's own order (not a replay to watch, whose file is checked before any display is
    /// asked for) opens its window hidden on this thread while the steps run on another (<see cref="EarlyWindow"/>):
    /// the window system and the GL context take about as long as all the steps together. The steps keep their
    /// order and their refusals; a start they end closes the window before it was ever shown.
    /// </remarks>
    public int Run(IReadOnlyList<StartupStep>? steps = null)
    {
        StartupTimes.Mark("command line");
        if (steps != null || Options.Headless || Options.Replay != null) return Prepare(steps) ?? Play();
        // before the other thread starts: it changes the C library's environment
        ComposeTable.SkipUnlessSet();
        var prepared = Task.Factory.StartNew(() => Prepare() ?? StartEngine(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var early = EarlyWindow.Open(Options.WindowSize?.Width, Options.WindowSize?.Height, DesktopHostOptions.DefaultTitle, FontFolder(Options), () =>
        {
            try
            {
                return prepared.GetAwaiter().GetResult();
            }
#pragma warning disable CA1031 // a step that threw: the window's failure is the one reported
            catch (Exception)
#pragma warning restore CA1031
            {
                return null;
            }
        });
        int? code;
        try
        {
            code = prepared.GetAwaiter().GetResult();
        }
        catch
        {
            early?.Close();
            throw;
        }
        if (code != null || _window == null)
        {
            early?.Close();
            return code ?? Play();
        }
        _window.Adopt(early);
        return Play();
    }

    /// <summary>Set once the engine has started (a windowed start starts it beside the window's opening).</summary>
    internal bool EngineStarted { get; private set; }

    /// <summary>A failure of the engine's start made beside the window's opening, thrown where the run plays.</summary>
    internal Exception? StartFailure { get; private set; }

    /// <summary>Starts the engine on the start-up scene; a failure is kept for <see cref="Play"/>, which reports it as a crash of the run.</summary>
    private int? StartEngine()
    {
        try
        {
            Engine.Start(0);
        }
#pragma warning disable CA1031 // kept and thrown again on the main thread, into the run's crash report
        catch (Exception ex)
#pragma warning restore CA1031
        {
            StartFailure = ex;
        }
        EngineStarted = true;
        StartupTimes.Mark("engine start");
        return null;
    }

    /// <summary>The folder of the window's fonts.</summary>
    internal static string FontFolder(RunOptions options) => Path.Combine(options.ContentDirectory, UiGlyphs.FolderName);

    /// <summary>Plays the run the steps have made (<see cref="Prepare"/>) to its end; returns the process exit code.</summary>
    public int Play() => GameRun.Play(this);

    /// <summary>Runs the start-up steps alone; an exit code when one ended the run, else null (ready to play).</summary>
    public int? Prepare(IReadOnlyList<StartupStep>? steps = null)
    {
        foreach (var step in steps ?? StartupSteps.Order)
        {
            _running = step;
            int? code = step.Run(this);
            _done.Add(step.Name);
            StartupTimes.Mark(step.Name);
            if (code != null) return code;
        }
        _running = null;
        return null;
    }

    /// <summary>Lets go of what the steps made, the last made first.</summary>
    public void Dispose()
    {
        try
        {
            while (_owned.Count > 0) _owned.Pop().Dispose();
        }
        finally
        {
            _guard?.Dispose();
        }
    }

    private T? Need<T>(T? value, string maker) where T : class
    {
        if (_running is { } step && step.Name != maker)
        {
            if (!step.Needs.Contains(maker))
                throw new InvalidOperationException($"The start-up step '{step.Name}' uses what the '{maker}' step makes without naming '{maker}' among its needs.");
            if (!_done.Contains(maker))
                throw new InvalidOperationException($"The start-up step '{step.Name}' needs the '{maker}' step, which has not run yet: it must come earlier in the start-up order.");
        }
        else if (_running == null && !_done.Contains(maker))
        {
            throw new InvalidOperationException($"The run needs the '{maker}' start-up step, which has not run.");
        }
        return value;
    }
}
