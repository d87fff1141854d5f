namespace CannonClash.Platform;

/// <summary>
/// A procedural pose of a skinned figure (<see cref="SkinnedMesh"/>), in degrees and local units. Swings are positive forwards (towards the
/// figure's +Z), raises positive outwards (180 is straight up), lean positive forwards, twist positive to the
/// right (towards +X). The default value is the rest pose.
/// </summary>
public struct FigurePose
{
    /// <summary>Lift of the whole figure.</summary>
    public float Bob;

    /// <summary>Forward tilt of torso, head and arms about the hips.</summary>
    public float Lean;

    /// <summary>Turn of the whole figure about its vertical axis.</summary>
    public float Twist;

    /// <summary>Left arm forwards/backwards.</summary>
    public float LeftArmSwing;

    /// <summary>Left arm out to the side.</summary>
    public float LeftArmRaise;

    /// <summary>Right arm forwards/backwards.</summary>
    public float RightArmSwing;

    /// <summary>Right arm out to the side.</summary>
    public float RightArmRaise;

    /// <summary>Left leg forwards/backwards.</summary>
    public float LeftLegSwing;

    /// <summary>Right leg forwards/backwards.</summary>
    public float RightLegSwing;

    /// <summary>Component-wise blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t) => new()
    {
        Bob = a.Bob + (b.Bob - a.Bob) * t,
        Lean = a.Lean + (b.Lean - a.Lean) * t,
        Twist = a.Twist + (b.Twist - a.Twist) * t,
        LeftArmSwing = a.LeftArmSwing + (b.LeftArmSwing - a.LeftArmSwing) * t,
        LeftArmRaise = a.LeftArmRaise + (b.LeftArmRaise - a.LeftArmRaise) * t,
        RightArmSwing = a.RightArmSwing + (b.RightArmSwing - a.RightArmSwing) * t,
        RightArmRaise = a.RightArmRaise + (b.RightArmRaise - a.RightArmRaise) * t,
        LeftLegSwing = a.LeftLegSwing + (b.LeftLegSwing - a.LeftLegSwing) * t,
        RightLegSwing = a.RightLegSwing + (b.RightLegSwing - a.RightLegSwing) * t,
    };
}
