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

    /// <summary>Also print the log's info lines (the debug lines) on the console; game.log has them either way.</summary>
    public bool Verbose { get; init; }

    /// <summary>Let the bot play the player's side.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>What the bot plays with: the pointer (default), the keyboard or a gamepad.</summary>
    public CannonClash.Platform.InputDevice BotDevice { get; init; }

    /// <summary>How the bot plays (with <see cref="AutoPlay"/>); null for the shipped bot.</summary>
    public CannonClash.Game.Bot.PlayerModel? Player { get; init; }

    /// <summary>Replay file to record the run into, or null.</summary>
    public string? Record { get; init; }

    /// <summary>Replay file to play back instead of live input, or null.</summary>
    public string? Replay { get; init; }

    /// <summary>
    /// Play <see cref="Replay"/> even when it was recorded with other content, to find the frame where the run departs
    /// from the recording (it still exits 1 when it does). Never set from the command line; the golden tests and
    /// the tools use it.
    /// </summary>
    public bool ReplayOnOtherContent { get; init; }

    /// <summary>Where the replay's verdicts and refusals are written: the console's error stream unless set (tests read them here).</summary>
    public TextWriter? ReplayMessages { get; init; }

    /// <summary>Headless runs: stop a second after this many finished matches, or null.</summary>
    public int? Matches { get; init; }

    /// <summary>Whether the game's log lines also go to the console (the log file gets them either way). Never set from the command line; the tools' runs turn it off.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>The window's size in pixels at start-up, or null for the default (540 x 960).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Reads "WIDTHxHEIGHT" (e.g. "1280x720"); false for anything else or a size below 1.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 1 || h < 1) return false;
        size = (w, h);
        return true;
    }
}
