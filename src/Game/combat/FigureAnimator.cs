using CannonClash.Platform;

/// <summary>
/// The crowd figure's animator: its parameters, its five states and the way between them, and its clips
/// (<see cref="FigureAnimation"/>).
/// </summary>
/// <remarks>
/// Parameters: the bool "Run"; the integers "danceId" (which dance) and "PunchRange" (which hand, read when a punch
/// starts); the floats "DanceRange" (shifts the dance's beat) and "IdleRange" (which idle); the triggers "Punch",
/// "dance" and "Upgrade". Transitions, first match wins:
/// trigger "dance" from any state but Dance → Dance (for good);
/// trigger "Upgrade" from Idle, Run or Punch → Upgrade;
/// trigger "Punch" from Idle or Run → Punch;
/// a finished Punch or Upgrade → Run if "Run" is set, else Idle;
/// Idle → Run when "Run" is set; Run → Idle when it is cleared.
/// </remarks>
public sealed class FigureAnimator : Animator
{
    /// <summary>The figure's graph, shared by every figure.</summary>
    public static readonly AnimatorGraph FigureGraph = new(
        [
            new("Run", AnimatorParameterKind.Bool),
            new("danceId", AnimatorParameterKind.Int),
            new("PunchRange", AnimatorParameterKind.Int),
            new("DanceRange", AnimatorParameterKind.Float),
            new("IdleRange", AnimatorParameterKind.Float),
            new("Punch", AnimatorParameterKind.Trigger),
            new("dance", AnimatorParameterKind.Trigger),
            new("Upgrade", AnimatorParameterKind.Trigger),
        ],
        Enum.GetValues<FigureState>().Select(s => new AnimatorState(s.ToString(), FigureAnimation.Length(s), FigureAnimation.Loops(s))),
        [
            new("Dance") { NotFrom = ["Dance"], Trigger = "dance" },
            new("Upgrade") { From = ["Idle", "Run", "Punch"], Trigger = "Upgrade" },
            new("Punch") { From = ["Idle", "Run"], Trigger = "Punch" },
            new("Run") { From = ["Punch", "Upgrade"], AtEnd = true, Bool = "Run" },
            new("Idle") { From = ["Punch", "Upgrade"], AtEnd = true },
            new("Run") { From = ["Idle"], Bool = "Run" },
            new("Idle") { From = ["Run"], Bool = "Run", BoolValue = false },
        ]);

    private static readonly int PunchRange = ParameterId("PunchRange");
    private static readonly int IdleRange = ParameterId("IdleRange");
    private static readonly int DanceId = ParameterId("danceId");
    private static readonly int DanceRange = ParameterId("DanceRange");

    private int _punchHand;

    /// <summary>A figure animator with every parameter at its default, standing idle.</summary>
    public FigureAnimator() : base(FigureGraph)
    {
    }

    /// <summary>The current state.</summary>
    public FigureState State => (FigureState)StateIndex;

    /// <inheritdoc />
    protected override void StateEntered(int state)
    {
        if ((FigureState)state == FigureState.Punch) _punchHand = GetInteger(PunchRange);
    }

    /// <inheritdoc />
    protected override FigurePose SamplePose(int state, float normalizedTime) => (FigureState)state switch
    {
        FigureState.Idle => FigureAnimation.Sample(FigureState.Idle, (int)MathF.Round(GetFloat(IdleRange)), normalizedTime),
        FigureState.Punch => FigureAnimation.Sample(FigureState.Punch, _punchHand, normalizedTime),
        FigureState.Dance => FigureAnimation.Sample(FigureState.Dance, GetInteger(DanceId), normalizedTime, 0.2f * GetFloat(DanceRange)),
        var s => FigureAnimation.Sample(s, 0, normalizedTime),
    };
}
