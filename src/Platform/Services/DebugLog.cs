namespace CannonClash.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>Somewhere log lines go.</summary>
public interface ILogSink
{
    /// <summary>Receives one line.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The debug log: info, warning and error lines, passed to every attached sink (console, file, a test's capture).
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<int> _frame;

    internal DebugLog(Func<int> frame) => _frame = frame;

    /// <summary>Attaches a sink.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Detaches a sink.</summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line of the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        for (int i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i].Write(entry); }
            catch (IOException) { }
        }
    }
}

/// <summary>Keeps every line in memory (for tests and reports).</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>The lines so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The messages so far.</summary>
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    /// <inheritdoc />
    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>Forgets the lines so far.</summary>
    public void Clear() => _entries.Clear();
}

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var text = entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}";
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(text);
        else Console.WriteLine(text);
    }
}
