using System.Globalization;
using CannonClash.Desktop.Replays;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Desktop.Crash;

/// <summary>
/// What the game does when it fails: an exception that escapes a frame on the game's thread, or one that no code
/// catches on any other thread. In this order: the progress is saved, the session's replay is copied beside the
/// report, <c>crash-DATE.txt</c> is written to the data folder, and one line on the console says where it is. A
/// window then shows a last screen with the same news (<see cref="ScreenLines"/>).
/// </summary>
/// <remarks>
/// Install once the engine, its log and the replay session exist (<see cref="Install"/>); dispose at the end of the
/// run. The first failure is reported; later ones (a second thread failing, or the game's thread meeting the
/// forwarded failure) return the same <see cref="CrashOutcome"/>.
/// </remarks>
public sealed class CrashGuard : IDisposable
{
    /// <summary>Exit code of a run that ended with a crash report.</summary>
    public const int ExitCode = 4;

    /// <summary>How long a failing worker thread waits for a window to show the last screen before the process ends.</summary>
    private static readonly TimeSpan ScreenPickUp = TimeSpan.FromSeconds(2);

    private readonly Engine _engine;
    private readonly ReplaySession _replays;
    private readonly RecentLogLines _log;
    private readonly PathScrubber _scrubber;
    private readonly int _mainThread;
    private readonly Lock _lock = new();
    private readonly ManualResetEventSlim _screenShown = new();
    private readonly ManualResetEventSlim _runEnded = new();
    private CrashOutcome? _outcome;
    private Exception? _forwarded;
    private string _forwardedThread = "a worker thread";
    private int _anotherThreadFailing;

    private CrashGuard(Engine engine, ReplaySession replays, RecentLogLines log, PathScrubber scrubber)
    {
        _engine = engine;
        _replays = replays;
        _log = log;
        _scrubber = scrubber;
        _mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Watches <paramref name="engine"/>'s run from the calling thread (the game's thread): keeps its newest log
    /// lines and reports any exception that no code catches on another thread. <paramref name="gameDirectory"/> and
    /// <paramref name="contentDirectory"/> are the game's own folders, whose paths the report may show.
    /// </summary>
    public static CrashGuard Install(Engine engine, ReplaySession replays, string gameDirectory, string contentDirectory)
    {
        var log = new RecentLogLines();
        engine.Log.AddSink(log);
        var scrubber = new PathScrubber(
            [
                (engine.DataDirectory ?? "", "<data>"),
                (contentDirectory, "<content>"),
                (gameDirectory, "<game>"),
                (Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "~"),
            ],
            ignoreCase: OperatingSystem.IsWindows());
        var guard = new CrashGuard(engine, replays, log, scrubber);
        AppDomain.CurrentDomain.UnhandledException += guard.OnUnhandled;
        engine.FrameStarting += _ => guard.ThrowIfAnotherThreadFailed();
        return guard;
    }

    /// <summary>The report of the failure, once there was one.</summary>
    public CrashOutcome? Outcome
    {
        get { lock (_lock) return _outcome; }
    }

    /// <summary>
    /// Reports <paramref name="exception"/>, which escaped the game's frame on the game's thread, and returns what was
    /// done. Called by the run's loop (headless) or the window (before its last screen).
    /// </summary>
    public CrashOutcome Report(Exception exception) => Handle(exception, "the main thread", onGameThread: true);

    /// <summary>
    /// Called at the start of each frame on the game's thread: when another thread failed, throws, so that the run
    /// ends there (and a window shows its last screen).
    /// </summary>
    public void ThrowIfAnotherThreadFailed()
    {
        var forwarded = Volatile.Read(ref _forwarded);
        if (forwarded != null) throw new GameFailedException(forwarded);
    }

    /// <summary>Called by the window once its last screen is up (true) and again when it closes (false).</summary>
    public void ScreenShowing(bool showing)
    {
        if (showing) _screenShown.Set();
    }

    /// <summary>
    /// The last screen's lines for <paramref name="outcome"/>: what happened, that progress was saved, where the report
    /// is, in the language of <paramref name="words"/>.
    /// </summary>
    public static IReadOnlyList<string> ScreenLines(CrashOutcome outcome, StringTable words) =>
    [
        words.Get("crash.stopped"),
        words.Get(outcome.ProgressSaved ? "crash.saved" : "crash.notSaved"),
        words.Get(outcome.ReportPath != null ? "crash.written" : "crash.notWritten"),
        outcome.ReportPath ?? "",
        words.Get(outcome.ReplayPath != null ? "crash.replayBeside" : "crash.send"),
        "",
        words.Get("crash.close"),
    ];

    /// <summary>
    /// The runtime's call for an exception that no code caught, on the thread it was thrown on: the report, the
    /// window's last screen (the game's thread ends its run), then the process ends with <see cref="ExitCode"/>
    /// instead of the runtime's own abort and stack dump.
    /// </summary>
    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        ReportUnhandled(e.ExceptionObject);
        Environment.Exit(ExitCode);
    }

    /// <summary>
    /// Reports an exception that no code caught on the calling thread. From a thread other than the game's, first
    /// hands the failure to the game's thread (<see cref="ThrowIfAnotherThreadFailed"/>), so that the run stops at its
    /// next frame, then waits until the run has ended (<see cref="Dispose"/>): after the window's last screen, or at
    /// once without a window; it gives up when the game's thread does not pick the failure up in a few seconds.
    /// </summary>
    public CrashOutcome ReportUnhandled(object exceptionObject)
    {
        var exception = exceptionObject as Exception ?? new InvalidOperationException($"A non-exception object was thrown: {exceptionObject}");
        if (Environment.CurrentManagedThreadId == _mainThread) return Handle(exception, "the main thread", onGameThread: true);
        var name = System.Threading.Thread.CurrentThread.Name;
        Volatile.Write(ref _forwardedThread, $"a worker thread{(string.IsNullOrEmpty(name) ? "" : $" ({name})")}");
        Interlocked.Exchange(ref _anotherThreadFailing, 1);
        Volatile.Write(ref _forwarded, exception);
        var outcome = Handle(exception, Volatile.Read(ref _forwardedThread), onGameThread: false);
        if (!WindowOpen || _screenShown.Wait(ScreenPickUp)) _runEnded.Wait(ScreenPickUp + ScreenPickUp);
        return outcome;
    }

    /// <summary>
    /// At the end of a run: when another thread has begun to report a failure, waits (at most <paramref name="bound"/>)
    /// for its report, so that the run ends as a failure and does not save over it. The report, or null when there was
    /// no failure.
    /// </summary>
    public CrashOutcome? AwaitAnotherThreadsReport(TimeSpan bound)
    {
        if (Volatile.Read(ref _anotherThreadFailing) != 0) SpinWait.SpinUntil(() => Outcome != null, bound);
        return Outcome;
    }

    /// <summary>Set while a window runs the game, so that a failing worker waits for the window's last screen.</summary>
    public bool WindowOpen { get; set; }

    private CrashOutcome Handle(Exception exception, string thread, bool onGameThread)
    {
        lock (_lock)
        {
            if (_outcome != null) return _outcome;
            // the game's thread meeting another thread's failure reports it as that thread's
            _outcome = exception is GameFailedException { InnerException: { } inner }
                ? Write(inner, Volatile.Read(ref _forwardedThread), onGameThread)
                : Write(exception, thread, onGameThread);
            return _outcome;
        }
    }

    private CrashOutcome Write(Exception exception, string thread, bool onGameThread)
    {
        // progress first: whatever goes wrong below, the player's levels are on disk
        string progress;
        bool saved;
        try
        {
            saved = _engine.Store.Save();
            progress = saved ? "saved" : "could not be saved (the log says why)";
        }
        catch (Exception ex)
        {
            saved = false;
            progress = $"could not be saved ({ex.GetType().Name}: {ex.Message})";
        }

        var now = DateTime.Now;
        string? reportPath = _engine.DataDirectory == null ? null : NewReportPath(_engine.DataDirectory, now);
        string? replayPath = null;
        string replay = "none (a replay run keeps no files)";
        if (reportPath != null)
        {
            var replayCopy = Path.ChangeExtension(reportPath, ".replay");
            replay = _replays.KeepCopy(replayCopy, stopRecording: onGameThread);
            if (File.Exists(replayCopy)) replayPath = replayCopy;
        }

        IReadOnlyList<KeyValuePair<string, object>> settings, playerSettings;
        try { settings = _engine.Store.Entries(); }
        catch (InvalidOperationException) { settings = []; }
        try { playerSettings = _engine.GetService<GameSettings>()?.StoredEntries() ?? []; }
        catch (InvalidOperationException) { playerSettings = []; }
        var text = new CrashReport
        {
            GameVersion = ReplayHeader.RunningGameVersion(),
            Time = now,
            Exception = exception,
            Thread = thread,
            Settings = settings,
            PlayerSettings = playerSettings,
            LogLines = _log.Lines(),
            Progress = progress,
            Replay = replay,
            Frame = _engine.Time.FrameCount,
        }.Compose(_scrubber);

        if (reportPath != null)
        {
            try
            {
                using (var file = new FileStream(reportPath, FileMode.CreateNew, FileAccess.Write)) file.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                reportPath = null;
            }
        }
        var summary = $"{exception.GetType().Name}: {FirstLine(exception.Message)}";
        if (reportPath != null)
            Console.Error.WriteLine($"Cannon Clash stopped because of an error ({summary}). Progress {(saved ? "was saved" : "could not be saved")}; the crash report is {reportPath}{(replayPath != null ? ", the session's replay beside it" : "")}.");
        else
        {
            Console.Error.WriteLine($"Cannon Clash stopped because of an error ({summary}); no crash report could be written, so here it is:");
            Console.Error.WriteLine(text);
        }
        return new CrashOutcome(reportPath, replayPath, saved);
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).TrimEnd('.');
    }

    /// <summary>A new report name in <paramref name="dataDirectory"/>: crash-DATE_TIME.txt, with -2, -3 ... when taken.</summary>
    public static string NewReportPath(string dataDirectory, DateTime time)
    {
        var stamp = "crash-" + time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDirectory, stamp + ".txt");
        for (int n = 2; File.Exists(path) || File.Exists(Path.ChangeExtension(path, ".replay")); n++) path = Path.Combine(dataDirectory, $"{stamp}-{n}.txt");
        return path;
    }

    /// <summary>Called when the run has ended (saved, closed): stops watching and lets a failing worker end the process.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _engine.Log.RemoveSink(_log);
        _runEnded.Set();
        // a failing worker may still be waiting on these until the process ends
        if (Volatile.Read(ref _forwarded) != null) return;
        _screenShown.Dispose();
        _runEnded.Dispose();
    }
}

/// <summary>What a crash report left: the report's path (null when it could not be written), the replay beside it, and whether the progress was saved.</summary>
public sealed record CrashOutcome(string? ReportPath, string? ReplayPath, bool ProgressSaved);

/// <summary>Carries a worker thread's failure to the game's thread, so that the window shows its last screen.</summary>
public sealed class GameFailedException(Exception inner) : Exception("Another thread of the game failed.", inner);
