using System.Numerics;

namespace CannonClash.Platform;

/// <summary>The scene's directional light; its object's forward is the light direction.</summary>
public sealed class Light : Component
{
    /// <summary>Light colour.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness factor.</summary>
    [LevelData]
    public float Intensity { get; set; } = 1f;

    /// <summary>How dark shadows are, from 0 (none) to 1 (full).</summary>
    [LevelData]
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;
}
