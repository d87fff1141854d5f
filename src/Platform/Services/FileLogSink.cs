namespace CannonClash.Platform;

/// <summary>Appends log lines to a file, one per line, flushed as written.</summary>
/// <remarks>A file that cannot be opened gives one warning on the console and the lines go to the other sinks only.</remarks>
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            OpenError = ex.Message;
            Console.Error.WriteLine($"Warning: the log file '{path}' cannot be opened ({ex.Message.TrimEnd('.')}); log lines are not kept in a file.");
        }
    }

    /// <summary>Why the file could not be opened, or null when it is open.</summary>
    public string? OpenError { get; }

    /// <summary>
    /// Starts a fresh log at <paramref name="path"/>: the previous run's file becomes "name.1.ext", that one
    /// "name.2.ext", and so on, keeping <paramref name="generations"/> old files at most (the oldest is removed).
    /// Anything that cannot be moved is left as it is (the new run then appends to it).
    /// </summary>
    public static void Rotate(string path, int generations = 3)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        string Generation(int n) => Path.Combine(dir, $"{stem}.{n}{ext}");
        try
        {
            if (!File.Exists(path)) return;
            if (generations <= 0)
            {
                File.Delete(path);
                return;
            }
            File.Delete(Generation(generations));
            for (int n = generations - 1; n >= 1; n--)
                if (File.Exists(Generation(n))) File.Move(Generation(n), Generation(n + 1), overwrite: true);
            File.Move(path, Generation(1), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry) => _writer?.WriteLine(Format(entry));

    /// <summary>One line as the log file holds it: the frame, the level and the message.</summary>
    public static string Format(in LogEntry entry) => $"{entry.Frame,7} {entry.Level,-7} {entry.Message}";

    /// <inheritdoc />
    public void Dispose() => _writer?.Dispose();
}
