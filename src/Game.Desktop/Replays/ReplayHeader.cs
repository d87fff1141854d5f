namespace CannonClash.Desktop.Replays;

/// <summary>
/// What a replay must match before it can be played: the file format, the game version and the content it was
/// made with, plus what the run started from: the random seed, the stored progress and the settings that change a match.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The version of the replay format this build writes and reads.</summary>
    public const int CurrentFormat = 2;

    /// <summary>Replay format version.</summary>
    public int Format { get; init; } = CurrentFormat;

    /// <summary>The game version that recorded it.</summary>
    public required string GameVersion { get; init; }

    /// <summary>Fingerprint of what the build loads from the content folder (<see cref="Replays.ContentHash"/>).</summary>
    public required string ContentHash { get; init; }

    /// <summary>Random seed of the run.</summary>
    public required int Seed { get; init; }

    /// <summary>
    /// Whether the run had the menus (the title at start-up, the level map, the completion card): a window played
    /// by a person. Playing it back puts them in again, so its clicks on them mean the same.
    /// </summary>
    public bool Menus { get; init; }

    /// <summary>Whether a run with the menus opened on the title (not when a level was asked for with --level).</summary>
    public bool Title { get; init; }

    /// <summary>The key-value store at start-up: each key with an int, float or string.</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Store { get; init; }

    /// <summary>
    /// The player's settings that change what a match does with the same input (aim sensitivity, interface scale,
    /// key bindings), those that differ from their defaults; empty (and left out of the file) when all are defaults.
    /// A replay plays with these over the default settings, never with the settings file of the machine it plays on.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; } = [];

    /// <summary>The version of the running game: the game assembly's version without build metadata.</summary>
    public static string RunningGameVersion()
    {
        var v = typeof(ZunoGames.Data).Assembly.GetName().Version ?? new Version(0, 0, 0);
        return $"{v.Major}.{v.Minor}.{v.Build}";
    }

    /// <summary>
    /// Throws a <see cref="ReplayException"/> naming <paramref name="file"/> unless this replay was made by this
    /// format, this game version and the content whose hash is <paramref name="contentHash"/>.
    /// </summary>
    public void CheckCompatible(string file, string contentHash)
    {
        if (Format != CurrentFormat)
            throw new ReplayException($"{file}: replay format {Format} cannot be played by this game (it plays format {CurrentFormat}).");
        var running = RunningGameVersion();
        if (GameVersion != running)
            throw new ReplayException($"{file}: recorded by game version {GameVersion}, this is version {running}; play it with the version that recorded it.");
        if (ContentHash != contentHash)
            throw new ReplayException($"{file}: recorded with other content (content hash {Short(ContentHash)}, this content is {Short(contentHash)}); the match would not be the same, so it is not played.");
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
