/*
 * Turns replay headers and frames into text and back. HeaderJson and ParseHeader are a pair for
 * the one-line JSON header, AppendTokens and ParseFrameLine for the frame lines. A frame line
 * holds only what differs from the frame before, so reading needs the previous state, beginning
 * with Initial, and the lines must be read in the order they were written. Lasting state such as
 * position or held keys carries over, while events such as presses and wheel movement hold for one
 * frame. Text that cannot be read ends in a ReplayException naming the file and line. A change to
 * one side of a pair needs the same change in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>The text form of replay headers and frame lines, shared by <see cref="ReplayWriter"/> and <see cref="ReplayReader"/>.</summary>
internal static class ReplayFormat
{
    /// <summary>
    /// Numbers must not follow the user's culture: with a decimal comma the pair 0.5,1 would be
    /// written 0,5,1 and split into three parts.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The most frames a replay holds: a day of play at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The farthest a recorded pointer lies from the window's corner, in pixels, on either axis.</summary>
    public const float MaxPointer = 1_000_000;

    /// <summary>The largest recorded screen side, in pixels.</summary>
    public const float MaxScreen = 100_000;

    /// <summary>The state before the first frame: the first line is written against it and read back from it.</summary>
    public static readonly ReplayFrame Initial = new();

    /// <summary>The JSON text <paramref name="json"/> without white space, as replays keep reports.</summary>
    public static string Compact(string json)
    {
        var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because disposing flushes its last
        // bytes; reading earlier would give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            using var doc = JsonDocument.Parse(json);
            doc.RootElement.WriteTo(w);
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The writer does not indent and escapes line breaks inside strings, so the header stays on
    /// one line, which ParseHeader needs.
    /// </summary>
    public static string HeaderJson(ReplayHeader header)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("replay", header.Format);
            w.WriteString("game", header.GameVersion);
            w.WriteString("content", header.ContentHash);
            w.WriteNumber("seed", header.Seed);
            // Written only when true; ParseHeader reads a missing entry as false.
            if (header.Menus) w.WriteBoolean("menus", true);
            // recordings from before --level skipped the title had it whenever they had the menus
            if (header.Menus && !header.Title) w.WriteBoolean("title", false);
            WriteEntries(w, "store", header.Store);
            if (header.Settings.Count > 0) WriteEntries(w, "settings", header.Settings);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteEntries(Utf8JsonWriter w, string name, IReadOnlyList<KeyValuePair<string, object>> entries)
    {
        // Each entry is an array of key, kind and value, such as ["volume","float",1]. The kind is
        // needed because JSON has one number type: the float 1 is written as 1 and would otherwise
        // read back like an int.
        w.WriteStartArray(name);
        foreach (var (key, value) in entries)
        {
            w.WriteStartArray();
            w.WriteStringValue(key);
            switch (value)
            {
                case int i:
                    w.WriteStringValue("int");
                    w.WriteNumberValue(i);
                    break;
                case float f:
                    w.WriteStringValue("float");
                    w.WriteNumberValue(f);
                    break;
                // A value of another type is kept as its text and comes back as a string.
                default:
                    w.WriteStringValue("string");
                    w.WriteStringValue(value.ToString());
                    break;
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Rebuilds the entries in their written order. A wrong shape or kind throws here, and
    /// ParseHeader turns that into a ReplayException.
    /// </summary>
    private static List<KeyValuePair<string, object>> ReadEntries(JsonElement array)
    {
        var entries = new List<KeyValuePair<string, object>>();
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.GetArrayLength() != 3) throw new FormatException("a stored entry is [key, kind, value]");
            string key = Text(entry[0], "a stored key");
            // The kind decides the type of the boxed value, so an int comes back as an int and a
            // float as a float. A number too large for a float, such as 1e999, can read as
            // infinity, hence the finite test.
            object value = Text(entry[1], "a stored value's kind") switch
            {
                "int" => entry[2].GetInt32(),
                "float" => float.IsFinite(entry[2].GetSingle()) ? entry[2].GetSingle() : throw new FormatException($"the stored float '{InputFile.Quote(key)}' is not finite"),
                "string" => Text(entry[2], "a stored string"),
                var kind => throw new FormatException($"unknown store value kind '{InputFile.Quote(kind)}'"),
            };
            entries.Add(new(key, value));
        }
        return entries;
    }

    /// <summary>
    /// The file name serves only the error message. The properties "replay", "game", "content",
    /// "seed" and "store" are required, and a missing one counts as damage; "settings", "menus" and
    /// "title" may be absent.
    /// </summary>
    public static ReplayHeader ParseHeader(string file, string line)
    {
        try
        {
            // The document is disposed on return, so everything kept from it must be copied out
            // into strings, numbers and lists first.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var store = ReadEntries(root.GetProperty("store"));
            var settings = root.TryGetProperty("settings", out var recorded) ? ReadEntries(recorded) : [];
            // Title follows from two entries: without "menus" it is false, with "menus" true and
            // no "title" it is true, and only an explicit false turns it off. When "menus" is
            // absent its element has the kind Undefined, so the comparisons with True simply fail.
            return new ReplayHeader
            {
                Format = root.GetProperty("replay").GetInt32(),
                GameVersion = Text(root.GetProperty("game"), "the game version"),
                ContentHash = Text(root.GetProperty("content"), "the content fingerprint"),
                Seed = root.GetProperty("seed").GetInt32(),
                Menus = root.TryGetProperty("menus", out var menus) && menus.ValueKind == JsonValueKind.True,
                Title = menus.ValueKind == JsonValueKind.True && !(root.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.False),
                Store = store,
                Settings = settings,
            };
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            // The caught types are what bad JSON, a missing property, a wrong kind or an
            // unreadable number throw. The header is the file's first line, hence the 1.
            throw new ReplayException($"{file}:1: not a replay header ({ex.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>The string <paramref name="value"/> holds; a null or anything else is a damaged <paramref name="what"/>.</summary>
    private static string Text(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{what} must be a string, not {value.ValueKind.ToString().ToLowerInvariant()}");

    /// <summary>Appends the tokens that turn <paramref name="before"/> into <paramref name="now"/>.</summary>
    public static void AppendTokens(StringBuilder line, ReplayFrame before, ReplayFrame now)
    {
        // Compared bit by bit, so that even a change from 0 to -0 is written. The "R" format gives
        // text that parses back to the same double, which a replay needs to step its clock by the
        // recorded times.
        if (BitConverter.DoubleToInt64Bits(now.Duration) != BitConverter.DoubleToInt64Bits(before.Duration))
            line.Append(" t=").Append(now.Duration.ToString("R", Invariant));
        if (now.Screen != before.Screen)
            line.Append(" s=").Append(now.Screen.X.ToString("R", Invariant)).Append('x').Append(now.Screen.Y.ToString("R", Invariant));
        if (now.Position != before.Position)
            line.Append(" p=").Append(now.Position.X.ToString("R", Invariant)).Append(',').Append(now.Position.Y.ToString("R", Invariant));
        if (now.FocusLosses != before.FocusLosses) line.Append(" f=").Append(now.FocusLosses.ToString(Invariant));
        // Down is lasting state and written on change only, while P and R are events of this
        // frame. A press and release within one frame that leaves Down false is therefore still
        // kept, as " P R".
        if (now.Down != before.Down) line.Append(now.Down ? " D" : " U");
        if (now.Pressed) line.Append(" P");
        if (now.Released) line.Append(" R");
        if (now.Wheel != 0) line.Append(" w=").Append(now.Wheel.ToString("R", Invariant));
        if (now.KeysPressed.Length > 0) line.Append(" k=").Append(string.Join(',', now.KeysPressed));
        // Compares the contents, since comparing the arrays themselves would only compare
        // references. Order counts too. When the last key is let go this writes "h=" with nothing
        // after it, which reads back as an empty list.
        if (!now.KeysHeld.AsSpan().SequenceEqual(before.KeysHeld)) line.Append(" h=").Append(string.Join(',', now.KeysHeld));
        if (now.PadPressed.Length > 0) line.Append(" b=").Append(string.Join(',', now.PadPressed));
        if (!now.PadHeld.AsSpan().SequenceEqual(before.PadHeld)) line.Append(" g=").Append(string.Join(',', now.PadHeld));
        if (now.Stick != before.Stick)
            line.Append(" l=").Append(now.Stick.X.ToString("R", Invariant)).Append(',').Append(now.Stick.Y.ToString("R", Invariant));
        if (now.Triggers != before.Triggers)
            line.Append(" z=").Append(now.Triggers.X.ToString("R", Invariant)).Append(',').Append(now.Triggers.Y.ToString("R", Invariant));
    }

    /// <summary>Reads one frame line: its frame number and the state it gives, starting from <paramref name="before"/>.</summary>
    public static (int Frame, ReplayFrame State) ParseFrameLine(string file, int lineNumber, string line, ReplayFrame before)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None takes digits only, so a sign is refused, and a number too large for an
        // int fails to parse.
        if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.None, Invariant, out int frame) || frame <= 0)
            throw Bad(file, lineNumber, "a frame line starts with its frame number");
        if (frame > MaxFrames) throw Bad(file, lineNumber, $"frame {frame} is past the longest replay ({MaxFrames} frames)");
        // Lasting state is inherited and the events of one frame are cleared, since a line
        // mentions them only when they happen. The copy leaves the caller's earlier state
        // unchanged.
        var state = before with { Pressed = false, Released = false, Wheel = 0, KeysPressed = [], PadPressed = [] };
        // For example, "12 p=10,20 D P" gives frame 12 with the pointer at (10, 20), down and just
        // pressed, and all else as before. If a token is repeated, the last one wins.
        for (int i = 1; i < parts.Length; i++)
        {
            var token = parts[i];
            // Each continue moves on to the next token of the loop, past the key=value handling
            // below.
            switch (token)
            {
                case "D": state = state with { Down = true }; continue;
                case "U": state = state with { Down = false }; continue;
                case "P": state = state with { Pressed = true }; continue;
                case "R": state = state with { Released = true }; continue;
            }
            int eq = token.IndexOf('=');
            // The key must be exactly one letter: "=5" gives 0, "ab=1" gives 2 and a token without
            // '=' gives -1. This also makes token[0] and token[2..] valid, even for "h=", whose
            // value is empty.
            if (eq != 1) throw Bad(file, lineNumber, $"unknown token '{InputFile.Quote(token)}'");
            var value = token[2..];
            state = token[0] switch
            {
                't' => state with { Duration = Number(file, lineNumber, value) },
                's' => state with { Screen = Pair(file, lineNumber, value, 'x', 0, MaxScreen, "a screen size") },
                'p' => state with { Position = Pair(file, lineNumber, value, ',', -MaxPointer, MaxPointer, "a pointer position") },
                'w' => state with { Wheel = Wheel(file, lineNumber, value) },
                'f' => state with { FocusLosses = int.TryParse(value, NumberStyles.None, Invariant, out int f) ? f : throw Bad(file, lineNumber, $"'{InputFile.Quote(value)}' is not a count") },
                'k' => state with { KeysPressed = Keys(file, lineNumber, value) },
                'h' => state with { KeysHeld = Keys(file, lineNumber, value) },
                'b' => state with { PadPressed = Names<PadButton>(file, lineNumber, value, "pad button") },
                'g' => state with { PadHeld = Names<PadButton>(file, lineNumber, value, "pad button") },
                'l' => state with { Stick = Pair(file, lineNumber, value, ',', -1, 1, "a stick position") },
                'z' => state with { Triggers = Pair(file, lineNumber, value, ',', 0, 1, "a pair of trigger pulls") },
                _ => throw Bad(file, lineNumber, $"unknown token '{InputFile.Quote(token)}'"),
            };
        }
        // Tested once on the finished state, as Number lets NaN and infinity through. NaN fails
        // the negated comparison, and infinity needs its own test. FrameClock.Advance would throw
        // on a negative or NaN step.
        if (!(state.Duration >= 0) || double.IsInfinity(state.Duration)) throw Bad(file, lineNumber, "a frame duration must be a finite number of seconds, 0 or more");
        return (frame, state);
    }

    private static double Number(string file, int lineNumber, string text) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out var d) ? d : throw Bad(file, lineNumber, $"'{InputFile.Quote(text)}' is not a number");

    /// <summary>
    /// Negative movement is allowed and no range is set, but the value must be finite.
    /// </summary>
    private static float Wheel(string file, int lineNumber, string text) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out var w) && float.IsFinite(w) ? w : throw Bad(file, lineNumber, $"'{InputFile.Quote(text)}' is not a wheel movement");

    /// <summary>
    /// Both numbers share one range. "540x960" with separator 'x' gives (540, 960), while "1,2,3"
    /// is refused for having three parts.
    /// </summary>
    private static Vector2 Pair(string file, int lineNumber, string text, char separator, float min, float max, string what)
    {
        var xy = text.Split(separator);
        if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, Invariant, out var x) || !float.TryParse(xy[1], NumberStyles.Float, Invariant, out var y))
            throw Bad(file, lineNumber, $"'{InputFile.Quote(text)}' is not two numbers separated by '{separator}'");
        // Comparisons that a NaN fails too.
        if (!(x >= min && x <= max && y >= min && y <= max))
            throw Bad(file, lineNumber, string.Create(Invariant, $"'{InputFile.Quote(text)}' is not {what} (each number from {min} to {max})"));
        return new Vector2(x, y);
    }

    private static Key[] Keys(string file, int lineNumber, string text) => Names<Key>(file, lineNumber, text, "key");

    /// <summary>A comma-separated list of enum names (never numbers, never the None value), sorted and without repeats.</summary>
    private static T[] Names<T>(string file, int lineNumber, string text, string what) where T : struct, Enum
    {
        // Needed for a token such as "h=": splitting an empty text gives one empty name, which
        // would be refused below.
        if (text.Length == 0) return [];
        var values = new List<T>();
        foreach (var name in text.Split(','))
        {
            // Enum.TryParse also accepts numbers, so "7" would pass as whatever member has that
            // value; the int test refuses it. The comparison with 0 refuses None.
            if (!Enum.TryParse<T>(name, ignoreCase: false, out var v) || !Enum.IsDefined(v) || Convert.ToInt32(v, Invariant) == 0 || int.TryParse(name, out _))
                throw Bad(file, lineNumber, $"'{InputFile.Quote(name)}' is not a {what}");
            values.Add(v);
        }
        // Sorted by enum value, so that the same keys give the same array whatever order the line
        // lists them in; AppendTokens compares held lists in order.
        values.Sort();
        return values.Distinct().ToArray();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
    /// inside conditional expressions and switch arms.
    /// </summary>
    private static ReplayException Bad(string file, int lineNumber, string what) => new($"{file}:{lineNumber}: damaged replay line: {what}.");
}
