namespace CannonClash.Platform;

/// <summary>The parts of a skinned figure (<see cref="SkinnedMesh"/>) that the procedural pose moves separately.</summary>
public enum FigureBone : byte
{
    /// <summary>Torso and head: bob, lean and twist.</summary>
    Body = 0,

    /// <summary>Left arm (towards -X), turning at the shoulder.</summary>
    LeftArm = 1,

    /// <summary>Right arm (towards +X), turning at the shoulder.</summary>
    RightArm = 2,

    /// <summary>Left leg, turning at the hip.</summary>
    LeftLeg = 3,

    /// <summary>Right leg, turning at the hip.</summary>
    RightLeg = 4,
}
