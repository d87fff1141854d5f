/// <summary>
/// Shots of the run per side: how many were fired and how many claimed a ground (for the run report). The counts
/// are the current engine's (<see cref="GameState"/>).
/// </summary>
public static class ShotStats
{
    /// <summary>Balls the player's cannon fired.</summary>
    public static int PlayerFired => GameState.Current.PlayerFired;

    /// <summary>The player's balls that claimed a ground.</summary>
    public static int PlayerClaimed => GameState.Current.PlayerClaimed;

    /// <summary>Balls the enemy's cannon fired.</summary>
    public static int EnemyFired => GameState.Current.EnemyFired;

    /// <summary>The enemy's balls that claimed a ground.</summary>
    public static int EnemyClaimed => GameState.Current.EnemyClaimed;

    /// <summary>Counts a fired ball of the given side.</summary>
    public static void Fired(bool isPlayer)
    {
        var state = GameState.Current;
        if (isPlayer) state.PlayerFired++;
        else state.EnemyFired++;
    }

    /// <summary>Counts a ball of the given side that claimed a ground.</summary>
    public static void Claimed(bool isPlayer)
    {
        var state = GameState.Current;
        if (isPlayer) state.PlayerClaimed++;
        else state.EnemyClaimed++;
    }

    /// <summary>Starts counting afresh.</summary>
    public static void Reset()
    {
        var state = GameState.Current;
        state.PlayerFired = state.PlayerClaimed = state.EnemyFired = state.EnemyClaimed = 0;
    }
}
