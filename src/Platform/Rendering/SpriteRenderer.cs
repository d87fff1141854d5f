using System.Numerics;

namespace CannonClash.Platform;

/// <summary>Shape a sprite draws.</summary>
public enum SpriteShape
{
    Disc,
    Ring,
    Square,
}

/// <summary>A flat coloured shape lying in the object's local X-Z plane (the target marker).</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    /// <summary>Colour with alpha.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and depth in local units.</summary>
    [LevelData]
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The shape drawn.</summary>
    [LevelData]
    public SpriteShape Shape { get; set; } = SpriteShape.Disc;

    /// <inheritdoc />
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
