using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CannonClash.Desktop.Crash;

/// <summary>
/// The text of a crash report: what a player sends when the game fails. Plain text in sections: the game and the
/// system, what happened (the exception with its inner ones), the stored settings and progress, and the newest log
/// lines. Every path in it goes through a <see cref="PathScrubber"/>.
/// </summary>
public sealed class CrashReport
{
    /// <summary>The game version (the project's version).</summary>
    public required string GameVersion { get; init; }

    /// <summary>When it happened (local time of the machine).</summary>
    public required DateTime Time { get; init; }

    /// <summary>The exception that ended the game.</summary>
    public required Exception Exception { get; init; }

    /// <summary>Where it was thrown: "the main thread" or "a worker thread (name)".</summary>
    public required string Thread { get; init; }

    /// <summary>The stored progress, key by key.</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; }

    /// <summary>The player's stored settings (sound, language, keys and the like), key by key.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> PlayerSettings { get; init; } = [];

    /// <summary>The newest log lines, oldest first.</summary>
    public required IReadOnlyList<string> LogLines { get; init; }

    /// <summary>What became of the progress: "saved", or why not.</summary>
    public required string Progress { get; init; }

    /// <summary>The replay kept beside the report, as a file name, or a sentence saying why there is none.</summary>
    public required string Replay { get; init; }

    /// <summary>The frame the engine was in, or null when it had not started.</summary>
    public int? Frame { get; init; }

    /// <summary>The report's text, every path scrubbed by <paramref name="scrubber"/>.</summary>
    public string Compose(PathScrubber scrubber)
    {
        var text = new StringBuilder();
        text.AppendLine("Cannon Clash crash report");
        text.AppendLine();
        Line(text, "version", GameVersion);
        Line(text, "time", Time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        Line(text, "system", $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        Line(text, "runtime", $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture}, {RuntimeInformation.RuntimeIdentifier})");
        Line(text, "thread", Thread);
        Line(text, "frame", Frame?.ToString(CultureInfo.InvariantCulture) ?? "before the first frame");
        Line(text, "progress", Progress);
        Line(text, "replay", Replay);
        text.AppendLine("paths: <data> is the game's data folder, <game> the folder the game runs from, <content> its content");
        text.AppendLine();
        text.AppendLine("== what happened");
        AppendException(text, Exception, 0);
        text.AppendLine();
        text.AppendLine("== settings and progress");
        Entries(text, "settings", PlayerSettings);
        Entries(text, "progress", Settings);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"== the last {LogLines.Count} log lines");
        foreach (var line in LogLines) text.AppendLine(line);
        return scrubber.Scrub(text.ToString());
    }

    private static void Entries(StringBuilder text, string what, IReadOnlyList<KeyValuePair<string, object>> entries)
    {
        if (entries.Count == 0) text.AppendLine(CultureInfo.InvariantCulture, $"{what}: (nothing stored)");
        foreach (var (key, value) in entries)
            text.AppendLine(CultureInfo.InvariantCulture, $"{what}: {key} = {Convert.ToString(value, CultureInfo.InvariantCulture)}");
    }

    private static void Line(StringBuilder text, string name, string value) =>
        text.AppendLine(CultureInfo.InvariantCulture, $"{name + ":",-10}{value}");

    /// <summary>The exception, its stack, then each inner exception (an aggregate's every one) the same way, indented.</summary>
    private static void AppendException(StringBuilder text, Exception exception, int depth)
    {
        var indent = new string(' ', 2 * depth);
        text.AppendLine(CultureInfo.InvariantCulture, $"{indent}{exception.GetType().FullName}: {exception.Message}");
        if (exception.StackTrace is { } stack)
            foreach (var frame in stack.Split('\n'))
                text.AppendLine(CultureInfo.InvariantCulture, $"{indent}  {frame.Trim()}");
        var inner = exception is AggregateException aggregate ? aggregate.InnerExceptions : exception.InnerException is { } one ? [one] : [];
        if (depth >= 8) return;
        foreach (var e in inner)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{indent}caused by:");
            AppendException(text, e, depth + 1);
        }
    }
}
