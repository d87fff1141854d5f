using CannonClash.Platform;

/// <summary>
/// The figure's clips as functions of time: how long each state lasts (or loops over) and the pose at a normalized
/// time. Pure: the same state, variant and time always give the same pose.
/// </summary>
public static class FigureAnimation
{
    /// <summary>Number of idle variants ("IdleRange" 0 to 4).</summary>
    public const int IdleVariants = 5;

    /// <summary>Number of dances ("danceId" 0 to 2).</summary>
    public const int DanceVariants = 3;

    /// <summary>Seconds a state's clip takes (one loop for looping states).</summary>
    public static float Length(FigureState state) => state switch
    {
        FigureState.Idle => 2.0f,
        FigureState.Run => 0.6f,
        FigureState.Punch => 0.5f,
        FigureState.Dance => 1.2f,
        FigureState.Upgrade => 0.9f,
        _ => 1f,
    };

    /// <summary>Whether the state loops (otherwise it ends after one clip length).</summary>
    public static bool Loops(FigureState state) => state is FigureState.Idle or FigureState.Run or FigureState.Dance;

    /// <summary>
    /// The pose of <paramref name="state"/> at <paramref name="normalizedTime"/> (clip lengths since the state was
    /// entered; looping states repeat every 1). <paramref name="variant"/> picks the idle, punch hand or dance and is
    /// wrapped into range; <paramref name="beatOffset"/> shifts a looping clip by that fraction of a loop.
    /// </summary>
    public static FigurePose Sample(FigureState state, int variant, float normalizedTime, float beatOffset = 0f)
    {
        float t = Loops(state) ? Fraction(normalizedTime + beatOffset) : Math.Clamp(normalizedTime, 0f, 1f);
        float a = t * MathF.Tau;
        var p = new FigurePose();
        switch (state)
        {
            case FigureState.Idle:
                switch (Wrap(variant, IdleVariants))
                {
                    case 0: // breathing
                        p.Bob = 0.02f * (1 - StableMath.Cos(a)) * 0.5f;
                        p.LeftArmSwing = p.RightArmSwing = 4f * StableMath.Sin(a);
                        break;
                    case 1: // looking round
                        p.Twist = 18f * StableMath.Sin(a);
                        p.LeftArmRaise = p.RightArmRaise = 8f;
                        break;
                    case 2: // hands on hips
                        p.LeftArmRaise = p.RightArmRaise = 38f;
                        p.LeftArmSwing = p.RightArmSwing = -12f;
                        p.Bob = 0.015f * StableMath.Sin(a);
                        break;
                    case 3: // shifting weight
                        p.Lean = 5f * StableMath.Sin(a);
                        p.LeftLegSwing = 8f * StableMath.Sin(a);
                        p.RightLegSwing = -8f * StableMath.Sin(a);
                        break;
                    default: // waving
                        p.RightArmRaise = 145f + 15f * StableMath.Sin(2 * a);
                        p.LeftArmRaise = 6f;
                        break;
                }
                break;
            case FigureState.Run:
                {
                    float s = StableMath.Sin(a);
                    p.LeftLegSwing = 38f * s;
                    p.RightLegSwing = -38f * s;
                    p.LeftArmSwing = -42f * s;
                    p.RightArmSwing = 42f * s;
                    p.LeftArmRaise = p.RightArmRaise = 10f;
                    p.Lean = 12f;
                    p.Bob = 0.07f * MathF.Abs(s);
                    break;
                }
            case FigureState.Punch:
                {
                    // fast out, slower back
                    float f = t < 0.25f ? t / 0.25f : 1f - (t - 0.25f) / 0.75f;
                    f = f * f * (3 - 2 * f);
                    bool left = Wrap(variant, 2) == 1;
                    float punch = 88f * f, guard = -25f * f, raise = 8f * f;
                    p.RightArmSwing = left ? guard : punch;
                    p.LeftArmSwing = left ? punch : guard;
                    p.RightArmRaise = p.LeftArmRaise = raise;
                    p.Twist = (left ? 16f : -16f) * f;
                    p.Lean = 10f * f;
                    break;
                }
            case FigureState.Dance:
                switch (Wrap(variant, DanceVariants))
                {
                    case 0: // arms up, swaying
                        p.LeftArmRaise = 150f + 20f * StableMath.Sin(a);
                        p.RightArmRaise = 150f - 20f * StableMath.Sin(a);
                        p.Twist = 12f * StableMath.Sin(a);
                        p.Bob = 0.08f * MathF.Abs(StableMath.Sin(a));
                        break;
                    case 1: // jumping
                        p.Bob = 0.28f * MathF.Abs(StableMath.Sin(a));
                        p.LeftArmRaise = p.RightArmRaise = 160f;
                        p.LeftLegSwing = 10f * StableMath.Sin(2 * a);
                        p.RightLegSwing = -10f * StableMath.Sin(2 * a);
                        break;
                    default: // spinning
                        p.Twist = 360f * t;
                        p.LeftArmRaise = p.RightArmRaise = 90f;
                        p.Bob = 0.05f * (1 - StableMath.Cos(2 * a)) * 0.5f;
                        break;
                }
                break;
            case FigureState.Upgrade:
                {
                    float s = StableMath.Sin(MathF.PI * t);
                    p.Bob = 0.45f * s;
                    p.Twist = 360f * t;
                    p.LeftArmRaise = p.RightArmRaise = 160f * s;
                    break;
                }
        }
        return p;
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
