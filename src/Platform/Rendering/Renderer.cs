namespace CannonClash.Platform;

/// <summary>
/// Base of everything drawn with materials. While enabled on an active object a renderer is listed in its
/// engine's <see cref="RenderRegistry"/>, which is all a backend looks at.
/// </summary>
public abstract class Renderer : Component, IRegistered
{
    private Material?[] _materials = [];

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The materials, one per sub-mesh (built-in meshes have one); setting replaces the list.</summary>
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

    /// <summary>Whether the renderer casts a soft blob shadow on the ground below it.</summary>
    [LevelData]
    public bool CastShadows { get; set; } = true;

    /// <summary>Adds this renderer to, or removes it from, the list of its kind.</summary>
    internal abstract void Register(RenderRegistry registry, bool add);

    /// <inheritdoc />
    protected internal override void OnEnable() => Register(RenderRegistry.Of(Engine), true);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } engine) Register(RenderRegistry.Of(engine), false);
    }
}
