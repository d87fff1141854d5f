namespace CannonClash.Platform;

/// <summary>
/// Keeps the newest log lines in memory (a fixed ring), for a crash report to quote. Safe to write from one thread
/// while another reads <see cref="Lines"/>; writing allocates nothing beyond the line itself.
/// </summary>
public sealed class RecentLogLines : ILogSink
{
    private readonly LogEntry[] _ring;
    private readonly Lock _lock = new();
    private long _written;

    /// <summary>A ring that keeps the newest <paramref name="capacity"/> lines.</summary>
    public RecentLogLines(int capacity = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
    }

    /// <summary>How many lines it keeps at most.</summary>
    public int Capacity => _ring.Length;

    /// <summary>Lines written in all, including those that fell out of the ring.</summary>
    public long Written
    {
        get { lock (_lock) return _written; }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _ring[_written % _ring.Length] = entry;
            _written++;
        }
    }

    /// <summary>The kept lines, oldest first, written as the log file writes them (frame, level, message).</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_lock)
        {
            int count = (int)Math.Min(_written, _ring.Length);
            var lines = new List<string>(count);
            for (long i = _written - count; i < _written; i++) lines.Add(FileLogSink.Format(_ring[i % _ring.Length]));
            return lines;
        }
    }
}
