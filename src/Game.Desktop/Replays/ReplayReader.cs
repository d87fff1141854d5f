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
            else if (state.Pressed || state.Released || state.Wheel != 0 || state.KeysPressed.Length > 0) state = state with { Pressed = false, Released = false, Wheel = 0, KeysPressed = [] };
            yield return state;
        }
    }
}

/// <summary>
/// Reads replay files written by <see cref="ReplayWriter"/>; a damaged file gives a <see cref="ReplayException"/>
/// naming the line. Only regular files of at most <see cref="MaxBytes"/> are read, line by line with lines of at most
/// <see cref="MaxLineChars"/>, so no file can make the reader hang or fill the memory.
/// </summary>
public static class ReplayReader
{
    /// <summary>The largest replay file read (a long session of play is a few hundred kilobytes).</summary>
    public const long MaxBytes = 32L << 20;

    /// <summary>The longest line read (a header with its stored progress, or one frame's input).</summary>
    public const int MaxLineChars = 64 << 10;

    /// <summary>Reads <paramref name="path"/>.</summary>
    public static Replay Read(string path)
    {
        try
        {
            using var stream = InputFile.OpenRegular(path);
            if (stream.Length > MaxBytes)
                throw new ReplayException($"{path}: not a replay file: it holds {stream.Length >> 20} MB, and a replay is at most {MaxBytes >> 20} MB.");
            using var reader = new StreamReader(stream);
            return Parse(path, InputFile.Lines(reader, MaxLineChars));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot read the replay ({ex.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>Reads replay <paramref name="lines"/> (null for a line too long to read); <paramref name="name"/> names the file in messages.</summary>
    public static Replay Parse(string name, IEnumerable<string?> lines)
    {
        using var each = lines.GetEnumerator();
        int number = 0;
        string? Next()
        {
            if (!each.MoveNext()) return null;
            number++;
            return each.Current ?? throw new ReplayException($"{name}:{number}: damaged replay: the line is longer than {MaxLineChars} characters.");
        }
        var first = Next();
        if (first == null || !first.StartsWith('{')) throw new ReplayException($"{name}: not a replay file (it must start with a replay header).");
        var header = ReplayFormat.ParseHeader(name, first);
        var changes = new List<(int, ReplayFrame)>();
        var checks = new List<StateCheck>();
        var state = ReplayFormat.Initial;
        int last = 0;
        while (Next() is { } line)
        {
            if (line.Length == 0) continue;
            if (line[0] == '#')
            {
                var check = StateCheck.Parse(line) ?? throw new ReplayException($"{name}:{number}: damaged check line.");
                if (checks.Count > 0 && check.Frame <= checks[^1].Frame || check.Frame < last)
                    throw new ReplayException($"{name}:{number}: the check of frame {check.Frame} is out of order.");
                checks.Add(check);
                continue;
            }
            if (line[0] == '{')
            {
                var (end, report) = ParseEnd(name, number, line);
                if (end < last) throw new ReplayException($"{name}:{number}: the closing line counts {end} frames, but frame {last} was recorded.");
                while (Next() is { } rest)
                    if (rest.Length > 0) throw new ReplayException($"{name}:{number}: text after the closing line.");
                return new Replay(header, changes, end, true, report, checks);
            }
            var (frame, next) = ReplayFormat.ParseFrameLine(name, number, line, state);
            if (frame <= last) throw new ReplayException($"{name}:{number}: frame {frame} comes after frame {last}; frames must go up.");
            if (next.FocusLosses != state.FocusLosses && (next.FocusLosses < state.FocusLosses || next.FocusLosses - state.FocusLosses > frame - last))
                throw new ReplayException($"{name}:{number}: damaged replay line: the focus-loss count goes from {state.FocusLosses} to {next.FocusLosses} in {frame - last} frame(s); it rises by at most one a frame.");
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
            if (end < 0 || end > ReplayFormat.MaxFrames) throw new FormatException($"{end} frames is not a count of frames from 0 to {ReplayFormat.MaxFrames}");
            string? report = null;
            if (doc.RootElement.TryGetProperty("report", out var r))
            {
                if (r.ValueKind != JsonValueKind.Object) throw new FormatException($"its report is a JSON {r.ValueKind.ToString().ToLowerInvariant()}, not an object");
                report = r.GetRawText();
            }
            return (end, report);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReplayException($"{name}:{lineNumber}: damaged closing line ({ex.Message.TrimEnd('.')}).");
        }
    }
}
