namespace CannonClash.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    /// <summary>The content folder.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Folder of progress, log and analytics files.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Level index to store before start-up, or null.</summary>
    public int? Level { get; init; }

    /// <summary>Run without a window on the manual clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames, or run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Random seed.</summary>
    public int Seed { get; init; }

    /// <summary>PNG file for the last frame (window mode).</summary>
    public string? Screenshot { get; init; }

    /// <summary>JSON summary of the run, written at exit.</summary>
    public string? Report { get; init; }

    /// <summary>Headless: stop once this many matches have ended, or play on.</summary>
    public int? Matches { get; init; }

    /// <summary>Let the bot play the player's side.</summary>
    public bool AutoPlay { get; init; }
}
