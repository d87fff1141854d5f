namespace CannonClash.Platform;

/// <summary>The look of a surface: an asset shared by the renderers that use it.</summary>
public sealed class Material
{
    /// <summary>The asset name.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Base colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting (flat colour).</summary>
    public bool Unlit { get; set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
