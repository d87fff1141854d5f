namespace CannonClash.Platform;

/// <summary>
/// The look of a surface: an asset shared by every renderer that uses it, so changing it changes them all.
/// A colour with alpha below 1 is drawn blended after the opaque geometry.
/// </summary>
public sealed class Material
{
    /// <summary>A material with the default look (white, lit).</summary>
    public Material() { }

    /// <summary>A named material of <paramref name="color"/>.</summary>
    public Material(string name, Color color, bool unlit = false)
    {
        Name = name;
        Color = color;
        Unlit = unlit;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Base colour (straight alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting (flat colour).</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether the material needs blending (alpha below 1).</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <inheritdoc />
    public override string ToString() => Name;
}
