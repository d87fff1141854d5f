using System.Diagnostics;
using System.Globalization;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The start-up's timeline, for measuring it: with CANNONCLASH_STARTUP_TIMES=FILE in the environment each
/// <see cref="Mark"/> notes a section's end on the monotonic clock, and <see cref="Write"/> puts them in FILE, one
/// "NAME NANOSECONDS" line each (the clock's raw reading, so a launcher on the same clock subtracts its own launch
/// time: bench/Release/startup.py --sections). Without the variable a mark costs one branch.
/// </summary>
public static class StartupTimes
{
    /// <summary>The environment variable naming the file the timeline goes to.</summary>
    public const string Variable = "CANNONCLASH_STARTUP_TIMES";

    private static readonly string? File = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } f ? f : null;
    private static readonly List<(string Name, long At)> Marks = new();
    private static bool _written;

    /// <summary>Whether the timeline is being kept.</summary>
    public static bool On => File != null;

    /// <summary>Notes that the section <paramref name="name"/> ends now (the first mark of a name counts).</summary>
    public static void Mark(string name)
    {
        if (File == null || _written) return;
        long at = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            foreach (var (n, _) in Marks)
                if (n == name) return;
            Marks.Add((name, at));
        }
    }

    /// <summary>Writes the marks so far to the file (once; later marks are dropped).</summary>
    public static void Write()
    {
        if (File == null || _written) return;
        _written = true;
        double toNs = 1e9 / Stopwatch.Frequency;
        lock (Marks)
            System.IO.File.WriteAllLines(File, Marks.Select(m => m.Name.Replace(' ', '_') + " " + ((long)(m.At * toNs)).ToString(CultureInfo.InvariantCulture)));
    }
}
