namespace CannonClash.Platform;

/// <summary>Appends log lines to a file, one per line, flushed as written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending. A file that cannot be opened is skipped.</summary>
    public FileLogSink(string path)
    {
        try
        {
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException)
        {
            _writer = null;
        }
        catch (UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry) => _writer?.WriteLine($"{entry.Frame,7} {entry.Level,-7} {entry.Message}");

    /// <inheritdoc />
    public void Dispose() => _writer?.Dispose();
}
