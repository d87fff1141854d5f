using System.Text.Json;

namespace CannonClash.Desktop.Replays;

/// <summary>A replay read back: its header, the frames where the outside input changed, and its closing line.</summary>
public sealed class Replay
{
    internal Replay(ReplayHeader header, IReadOnlyList<(int Frame, ReplayFrame State)> changes, int frames, bool complete, string? report,
        IReadOnlyList<StateCheck>? checks = null)
    {
        Checks = checks ?? [];
        Header = header;
        Changes = changes;
        Frames = frames;
        Complete = complete;
        Report = report;
    }

    /// <summary>What the replay was made with and started from.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Each frame whose input differs from the frame before, with what it saw, in frame order.</summary>
    public IReadOnlyList<(int Frame, ReplayFrame State)> Changes { get; }

    /// <summary>The recorded run's state checks, in frame order.</summary>
    public IReadOnlyList<StateCheck> Checks { get; }

    /// <summary>Frames the recorded run ran (the last changed frame when the closing line is missing).</summary>
    public int Frames { get; }

    /// <summary>Whether the file has its closing line (the recording ended normally).</summary>
    public bool Complete { get; }

    /// <summary>The recorded run's report (compact JSON), or null when it was not kept.</summary>
    public string? Report { get; }

    /// <summary>The input of every frame, 1 to <see cref="Frames"/>.</summary>
    public IEnumerable<ReplayFrame> EveryFrame()
    {
        var state = ReplayFormat.Initial;
        int next = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            if (next < Changes.Count && Changes[next].Frame == frame) state = Changes[next++].State;
            else if (state.Pressed || state.Released || state.KeysPressed.Length > 0) state = state with { Pressed = false, Released = false, KeysPressed = [] };
            yield return state;
        }
    }
}

/// <summary>Reads replay files written by <see cref="ReplayWriter"/>; a damaged file gives a <see cref="ReplayException"/> naming the line.</summary>
public static class ReplayReader
{
    /// <summary>Reads <paramref name="path"/>.</summary>
    public static Replay Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot read the replay ({ex.Message}).");
        }
        return Parse(path, lines);
    }

    /// <summary>Reads replay <paramref name="lines"/>; <paramref name="name"/> names the file in messages.</summary>
    public static Replay Parse(string name, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || !lines[0].StartsWith('{')) throw new ReplayException($"{name}: not a replay file (it must start with a replay header).");
        var header = ReplayFormat.ParseHeader(name, lines[0]);
        var changes = new List<(int, ReplayFrame)>();
        var checks = new List<StateCheck>();
        var state = ReplayFormat.Initial;
        int last = 0;
        for (int i = 1; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line[0] == '#')
            {
                var check = StateCheck.Parse(line) ?? throw new ReplayException($"{name}:{i + 1}: damaged check line.");
                if (checks.Count > 0 && check.Frame <= checks[^1].Frame || check.Frame < last)
                    throw new ReplayException($"{name}:{i + 1}: the check of frame {check.Frame} is out of order.");
                checks.Add(check);
                continue;
            }
            if (line[0] == '{')
            {
                var (end, report) = ParseEnd(name, i + 1, line);
                if (end < last) throw new ReplayException($"{name}:{i + 1}: the closing line counts {end} frames, but frame {last} was recorded.");
                if (lines.Skip(i + 1).Any(l => l.Length > 0)) throw new ReplayException($"{name}:{i + 2}: text after the closing line.");
                return new Replay(header, changes, end, true, report, checks);
            }
            var (frame, next) = ReplayFormat.ParseFrameLine(name, i + 1, line, state);
            if (frame <= last) throw new ReplayException($"{name}:{i + 1}: frame {frame} comes after frame {last}; frames must go up.");
            changes.Add((frame, next));
            state = next;
            last = frame;
        }
        return new Replay(header, changes, last, false, null, checks);
    }

    private static (int End, string? Report) ParseEnd(string name, int lineNumber, string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            int end = doc.RootElement.GetProperty("end").GetInt32();
            string? report = doc.RootElement.TryGetProperty("report", out var r) ? r.GetRawText() : null;
            return (end, report);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReplayException($"{name}:{lineNumber}: damaged closing line ({ex.Message}).");
        }
    }
}
