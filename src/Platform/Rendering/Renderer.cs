namespace CannonClash.Platform;

/// <summary>Base of everything drawn with materials.</summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];

    /// <summary>The materials, one per sub-mesh; setting replaces the list.</summary>
    [LevelData]
    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>The first material (setting it replaces the first entry, or makes the list hold just it).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>Whether the renderer casts a (blob) shadow.</summary>
    [LevelData]
    public bool CastShadows { get; set; } = true;
}
