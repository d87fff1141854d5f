namespace CannonClash.Platform.Tests.Fixtures;

/// <summary>An ordered record of what happened, shared by the probes of one test.</summary>
public sealed class EventLog
{
    private readonly List<string> _lines = new();
    private readonly string[] _ignored;

    /// <summary>A log that drops lines ending with any of <paramref name="ignore"/> (say ".FixedUpdate").</summary>
    public EventLog(params string[] ignore) => _ignored = ignore;

    /// <summary>Everything so far, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Number of lines so far.</summary>
    public int Count => _lines.Count;

    /// <summary>Appends a line.</summary>
    public void Add(string line)
    {
        foreach (var suffix in _ignored)
            if (line.EndsWith(suffix, StringComparison.Ordinal)) return;
        _lines.Add(line);
    }

    /// <summary>The lines written from <paramref name="index"/> on.</summary>
    public List<string> Since(int index) => _lines.Skip(index).ToList();

    /// <summary>How many lines equal <paramref name="line"/>.</summary>
    public int CountOf(string line) => _lines.Count(l => l == line);

    /// <summary>Forgets everything.</summary>
    public void Clear() => _lines.Clear();
}
