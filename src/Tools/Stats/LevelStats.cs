namespace CannonClash.Tools.Stats;

/// <summary>What the analytics files say about one level, over every player.</summary>
public sealed record LevelStats
{
    /// <summary>The level's name as analytics reports it ("01", "12", "100").</summary>
    public required string Level { get; init; }

    /// <summary>Times the level was started.</summary>
    public int Starts { get; init; }

    /// <summary>Matches won.</summary>
    public int Wins { get; init; }

    /// <summary>Matches lost.</summary>
    public int Losses { get; init; }

    /// <summary>Restarts from the end screen or the restart button.</summary>
    public int Restarts { get; init; }

    /// <summary>Times the level was played again from the level map (not counted in the figures above).</summary>
    public int Replays { get; init; }

    /// <summary>Of those replays, the ones won.</summary>
    public int ReplayWins { get; init; }

    /// <summary>Players who started the level at least once.</summary>
    public int PlayersReached { get; init; }

    /// <summary>Players who won it at least once.</summary>
    public int PlayersWon { get; init; }

    /// <summary>
    /// Over the players who won it: the mean number of starts before the start of their first won match (0 = won
    /// at the first attempt); null when nobody won it.
    /// </summary>
    public double? AttemptsBeforeFirstWin { get; init; }

    /// <summary>Wins over finished matches (wins and losses), or null when none finished.</summary>
    public double? WinRate => Wins + Losses == 0 ? null : (double)Wins / (Wins + Losses);
}
