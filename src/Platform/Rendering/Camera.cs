namespace CannonClash.Platform;

/// <summary>A perspective camera at its object's transform, looking along its forward.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [LevelData]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    [LevelData]
    public float Near { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    [LevelData]
    public float Far { get; set; } = 500f;

    /// <summary>Colour behind everything.</summary>
    [LevelData]
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);
}
