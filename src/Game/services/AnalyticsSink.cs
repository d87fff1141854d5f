using CannonClash.Platform;

/// <summary>
/// Where the game's analytics events go: kept in memory (for tests and run reports) and, when the engine has a data
/// folder, appended as one JSON line per event to "analytics.jsonl" there. The frame only queues a line; a background
/// thread writes and flushes. <see cref="Flush"/> and <see cref="Dispose"/> wait for every queued line to reach the
/// file, and the sink also drains itself when the process exits, so no event is lost at the end of a run.
/// </summary>
/// <remarks>
/// Registered once per run as an engine service (<c>engine.SetService(sink)</c>) by whoever creates the engine;
/// the game reaches it with <c>Engine.Current.GetService&lt;AnalyticsSink&gt;()</c>.
/// </remarks>
public sealed class AnalyticsSink : IDisposable
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly Queue<string> _pending = new();
    private readonly Thread? _writer;
    private readonly EventHandler? _onExit;
    private long _queued;
    private long _written;
    private bool _closing;
    private volatile string? _lastError;

    /// <summary>
    /// A sink writing to "analytics.jsonl" in <paramref name="dataDirectory"/>, or keeping events in memory only when
    /// it is null. Starts the writer thread at once (nothing is opened until the first event).
    /// </summary>
    public AnalyticsSink(string? dataDirectory)
    {
        if (dataDirectory == null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
        _onExit = (_, _) => Close(ExitWait);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Whether the analytics SDK has been initialised in this application run.</summary>
    public static bool IsSdkInitialized { get; private set; }

    /// <summary>The file events are appended to, or null when they are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The last file error the writer met (events stay in memory), or null.</summary>
    public string? LastError => _lastError;

    /// <summary>A snapshot of every event recorded so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    /// <summary>
    /// Initialises the analytics SDK once per application run (called by the start-up routine); later calls do
    /// nothing. Returns whether this call did the initialisation.
    /// </summary>
    public static bool InitializeSdk()
    {
        if (IsSdkInitialized) return false;
        IsSdkInitialized = true;
        return true;
    }

    /// <summary>Forgets that the SDK was initialised, as a fresh application run would (tests, repeated sessions).</summary>
    internal static void ResetForNewRun() => IsSdkInitialized = false;

    /// <summary>Records a progression event for the level called <paramref name="level"/>. Returns at once.</summary>
    public void Progression(ProgressionStatus status, string level, float time) =>
        Record(new AnalyticsEvent(time, AnalyticsEvent.ProgressionKind, AnalyticsEvent.StatusName(status), level));

    /// <summary>Records a design event with id <paramref name="eventId"/>. Returns at once.</summary>
    public void Design(string eventId, float time) =>
        Record(new AnalyticsEvent(time, AnalyticsEvent.DesignKind, null, eventId));

    /// <summary>
    /// Waits until every event recorded so far is in the file (or <paramref name="timeout"/>, 5 s by default,
    /// has passed). True when nothing is left to write.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_writer == null) return true;
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (_gate)
        {
            long target = _queued;
            while (_written < target && _writer.IsAlive)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _written >= target;
        }
    }

    /// <summary>Writes what is queued, closes the file and stops the writer. Events recorded later stay in memory.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private void Close(TimeSpan wait)
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(wait);
        if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private void Record(AnalyticsEvent e)
    {
        string? line = _writer != null ? e.ToJson() : null;
        lock (_gate)
        {
            _events.Add(e);
            if (line == null || _closing) return;
            _pending.Enqueue(line);
            _queued++;
            Monitor.Pulse(_gate);
        }
    }

    private void WriteLoop()
    {
        StreamWriter? file = null;
        bool opened = false;
        var batch = new List<string>();
        while (true)
        {
            lock (_gate)
            {
                while (_pending.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_pending.Count == 0) break;
                while (_pending.Count > 0) batch.Add(_pending.Dequeue());
            }
            if (!opened)
            {
                opened = true;
                file = Open();
            }
            try
            {
                if (file != null)
                {
                    foreach (var line in batch) file.WriteLine(line);
                    file.Flush();
                }
            }
            catch (IOException ex)
            {
                _lastError = ex.Message;
            }
            lock (_gate)
            {
                _written += batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
        try
        {
            file?.Dispose();
        }
        catch (IOException ex)
        {
            _lastError = ex.Message;
        }
        lock (_gate) Monitor.PulseAll(_gate);
    }

    private StreamWriter? Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath!)!);
            return new StreamWriter(new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _lastError = ex.Message;
            Console.Error.WriteLine($"Warning: the analytics file '{FilePath}' cannot be opened ({ex.Message.TrimEnd('.')}); events are kept in memory only.");
            return null;
        }
    }
}
