using System.CommandLine;

namespace CannonClash.Desktop.Replays;

/// <summary>The command line's replay options: record a run, play one back (headless or watched in a window), stop after matches.</summary>
public static class ReplayOptions
{
    /// <summary>--record FILE.</summary>
    public static readonly Option<string?> Record = Usage.PathValue("--record", "FILE", "Record the run into the replay FILE (the window records into the data folder's replays/ by default).");

    /// <summary>--replay FILE.</summary>
    public static readonly Option<string?> Replay = Usage.PathValue("--replay", "FILE", "Play the replay FILE back headless (its seed, progress, input and timing); exit 1 unless it gives the recorded report.");

    /// <summary>--watch.</summary>
    public static readonly Option<bool> Watch = new("--watch") { Description = "With --replay: play it back in the window." };

    /// <summary>--matches N.</summary>
    public static readonly Option<int?> Matches = Usage.WholeNumber("--matches", "N", "Headless: stop 30 frames after the N-th finished match.", min: 1);

    /// <summary>Adds the options to <paramref name="root"/>.</summary>
    public static void AddTo(RootCommand root)
    {
        foreach (var o in new Option[] { Record, Replay, Watch, Matches }) root.Options.Add(o);
    }

    /// <summary>A usage problem with the replay options (one line), or null.</summary>
    public static string? UsageError(ParseResult parse, bool autoplay, int? level)
    {
        bool replay = parse.GetValue(Replay) != null;
        if (parse.GetValue(Watch) && !replay) return "--watch needs --replay FILE.";
        if (replay && parse.GetValue(Record) != null) return "--replay and --record cannot be used together.";
        if (replay && level != null) return "--replay starts from the recorded progress; it cannot be used with --level.";
        if (replay && autoplay) return "--replay plays the recorded input; it cannot be used with --autoplay.";
        return null;
    }

    /// <summary>Whether the run has no window: --headless, or a replay that is not watched.</summary>
    public static bool Headless(ParseResult parse, bool headless) => headless || (parse.GetValue(Replay) != null && !parse.GetValue(Watch));
}
