/// <summary>Shots of the run per side: how many were fired and how many claimed a ground (for the run report).</summary>
public static class ShotStats
{
    public static int PlayerFired { get; private set; }

    public static int PlayerClaimed { get; private set; }

    public static int EnemyFired { get; private set; }

    public static int EnemyClaimed { get; private set; }

    /// <summary>Counts a fired ball of the given side.</summary>
    public static void Fired(bool isPlayer)
    {
        if (isPlayer) PlayerFired++;
        else EnemyFired++;
    }

    /// <summary>Counts a ball of the given side that claimed a ground.</summary>
    public static void Claimed(bool isPlayer)
    {
        if (isPlayer) PlayerClaimed++;
        else EnemyClaimed++;
    }

    /// <summary>Starts counting afresh.</summary>
    public static void Reset()
    {
        PlayerFired = PlayerClaimed = EnemyFired = EnemyClaimed = 0;
    }
}
