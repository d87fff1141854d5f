/// <summary>The states of the figure's animation state machine, in the order of <see cref="FigureAnimator"/>'s graph.</summary>
public enum FigureState
{
    /// <summary>Standing; five variants chosen by the float "IdleRange" (0 to 4). Loops.</summary>
    Idle,

    /// <summary>Running, while the bool "Run" is set. Loops.</summary>
    Run,

    /// <summary>One punch after the trigger "Punch"; the integer "PunchRange" picks the hand (0 right, 1 left).</summary>
    Punch,

    /// <summary>Dancing after the trigger "dance", for good; the integer "danceId" (0 to 2) picks the dance and the float "DanceRange" shifts its beat.</summary>
    Dance,

    /// <summary>A jump-and-spin flourish after the trigger "Upgrade".</summary>
    Upgrade,
}
