using System.Numerics;

namespace CannonClash.Platform;

/// <summary>Shape a sprite draws.</summary>
public enum SpriteShape
{
    /// <summary>A filled circle.</summary>
    Disc,

    /// <summary>A circle outline; <see cref="SpriteRenderer.RingWidth"/> is its thickness as a fraction of the radius.</summary>
    Ring,

    /// <summary>A filled square.</summary>
    Square,

    /// <summary>A ring with a dot in the middle (an aim marker).</summary>
    Target,
}

/// <summary>
/// A flat, unlit, blended shape lying in its object's local X-Z plane and visible from both sides (the target
/// marker). It ignores materials: its look is <see cref="Color"/> and <see cref="Shape"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    /// <summary>Colour with alpha.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Width (local X) and depth (local Z) in local units.</summary>
    [LevelData]
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The shape drawn.</summary>
    [LevelData]
    public SpriteShape Shape { get; set; } = SpriteShape.Disc;

    /// <summary>Thickness of a ring as a fraction of its radius.</summary>
    [LevelData]
    public float RingWidth { get; set; } = 0.25f;

    /// <summary>Opacity, the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    internal override void Register(RenderRegistry registry, bool add)
    {
        if (add) registry.Sprites.Add(this);
        else registry.Sprites.Remove(this);
    }
}
