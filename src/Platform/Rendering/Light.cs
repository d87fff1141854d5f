using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The scene's directional light; its object's forward is the direction the light travels. Only the first
/// enabled light shades the scene. Shadows are soft blobs under the renderers that cast them, as dark as
/// <see cref="ShadowStrength"/> says.
/// </summary>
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

    /// <summary>Ambient light reaching surfaces that face up.</summary>
    [LevelData]
    public Color SkyAmbient { get; set; } = new(0.52f, 0.55f, 0.62f);

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    [LevelData]
    public Color GroundAmbient { get; set; } = new(0.30f, 0.28f, 0.27f);

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Lights.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } engine) RenderRegistry.Of(engine).Lights.Remove(this);
    }
}
