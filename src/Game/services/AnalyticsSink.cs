using System.Threading.Channels;
using CannonClash.Platform;

/// <summary>
/// Where the game's analytics events go: kept in memory (for tests and run reports) and, when the engine has a data
/// folder, appended as one JSON line per event to "analytics.jsonl" there. The frame only queues a line on a bounded
/// channel that one background reader drains, writes and flushes; when the reader falls a whole channel behind, the
/// frame waits for room rather than drop a line. <see cref="Flush"/> and <see cref="Dispose"/> wait for every queued
/// line to reach the file, and the sink also drains itself when the process exits, so no event is lost at the end of a run.
/// </summary>
/// <remarks>
/// Registered once per run as an engine service (<c>engine.SetService(sink)</c>) by whoever creates the engine;
/// the game reaches it with <c>Engine.Current.GetService&lt;AnalyticsSink&gt;()</c>.
/// </remarks>
public sealed class AnalyticsSink : IDisposable
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines the channel holds before the frame waits for the writer.</summary>
    public const int DefaultCapacity = 1024;

    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    /// <summary>A line to append, or (with <see cref="Flushed"/>) a request to report once everything before it is in the file.</summary>
    private readonly record struct Item(string? Line, TaskCompletionSource? Flushed);

    private readonly List<AnalyticsEvent> _events = new();
    private readonly Channel<Item>? _lines;
    private readonly Task? _writer;
    private readonly EventHandler? _onExit;
    private volatile string? _lastError;

    /// <summary>
    /// A sink writing to "analytics.jsonl" in <paramref name="dataDirectory"/>, or keeping events in memory only when
    /// it is null. Starts the writer at once (nothing is opened until the first event).
    /// </summary>
    public AnalyticsSink(string? dataDirectory) : this(dataDirectory, DefaultCapacity)
    {
    }

    /// <summary>As above, with a channel of <paramref name="capacity"/> lines.</summary>
    internal AnalyticsSink(string? dataDirectory, int capacity)
    {
        if (dataDirectory == null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        _lines = Channel.CreateBounded<Item>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = Task.Run(WriteLoop);
        _onExit = (_, _) => Close(ExitWait);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Whether the analytics SDK has been initialised in this run (the current engine's).</summary>
    public static bool IsSdkInitialized
    {
        get => GameState.Current.AnalyticsSdkInitialized;
        private set => GameState.Current.AnalyticsSdkInitialized = value;
    }

    /// <summary>The file events are appended to, or null when they are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The last file error the writer met (events stay in memory), or null.</summary>
    public string? LastError => _lastError;

    /// <summary>A snapshot of every event recorded so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_events) return _events.ToArray();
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

    /// <summary>
    /// Records a progression event for the level called <paramref name="level"/>, played from build scene
    /// <paramref name="build"/> (marked as a replay when asked). Returns at once.
    /// </summary>
    public void Progression(ProgressionStatus status, string level, float time, int? build = null, bool replay = false) =>
        Record(new AnalyticsEvent(time, AnalyticsEvent.ProgressionKind, AnalyticsEvent.StatusName(status), level, build) { Replay = replay });

    /// <summary>Records a design event with id <paramref name="eventId"/>, in build scene <paramref name="build"/> (marked as a replay when asked). Returns at once.</summary>
    public void Design(string eventId, float time, int? build = null, bool replay = false) =>
        Record(new AnalyticsEvent(time, AnalyticsEvent.DesignKind, null, eventId, build) { Replay = replay });

    /// <summary>
    /// Waits until every event recorded so far is in the file (or <paramref name="timeout"/>, 5 s by default,
    /// has passed). True when nothing is left to write.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_lines == null) return true;
        var wait = timeout ?? TimeSpan.FromSeconds(5);
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Queue(new Item(null, flushed))) return _writer!.Wait(wait); // closed: done once the writer has finished
        return flushed.Task.Wait(wait);
    }

    /// <summary>Writes what is queued, closes the file and stops the writer. Events recorded later stay in memory.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private void Close(TimeSpan wait)
    {
        if (_lines == null) return;
        _lines.Writer.TryComplete();
        _writer!.Wait(wait);
        if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private void Record(AnalyticsEvent e)
    {
        lock (_events) _events.Add(e);
        if (_lines != null) Queue(new Item(e.ToJson(), null));
    }

    /// <summary>Puts <paramref name="item"/> on the channel, waiting for room when it is full; false once the sink is closed.</summary>
    private bool Queue(Item item)
    {
        var write = _lines!.Writer.WriteAsync(item);
        if (write.IsCompletedSuccessfully) return true;
        try
        {
            write.AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (ChannelClosedException)
        {
            return false;
        }
    }

    private async Task WriteLoop()
    {
        StreamWriter? file = null;
        bool opened = false;
        var reader = _lines!.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                if (item.Line != null)
                {
                    if (!opened)
                    {
                        opened = true;
                        file = Open();
                    }
                    Try(() => file?.WriteLine(item.Line));
                }
                else
                {
                    Try(() => file?.Flush());
                    item.Flushed!.TrySetResult();
                }
            }
            Try(() => file?.Flush());
        }
        Try(() => file?.Dispose());
    }

    private void Try(Action fileWork)
    {
        try
        {
            fileWork();
        }
        catch (IOException ex)
        {
            _lastError = ex.Message;
        }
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
