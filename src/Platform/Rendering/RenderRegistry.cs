namespace CannonClash.Platform;

/// <summary>
/// Everything a backend draws, per engine: renderers, cameras, lights, particle systems and canvases register
/// while they are enabled and active, so a frame never walks the scene tree to find them. Lists keep no
/// particular order except <see cref="Canvases"/> and <see cref="Cameras"/>, which keep the order of enabling.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Enabled mesh renderers on active objects.</summary>
    public RegisteredList<MeshRenderer> Meshes { get; } = new();

    /// <summary>Enabled skinned figure renderers on active objects.</summary>
    public RegisteredList<SkinnedMeshRenderer> Figures { get; } = new();

    /// <summary>Enabled sprites on active objects.</summary>
    public RegisteredList<SpriteRenderer> Sprites { get; } = new();

    /// <summary>Enabled line renderers on active objects.</summary>
    public RegisteredList<LineRenderer> Lines { get; } = new();

    /// <summary>Enabled particle systems on active objects (also those with no live particle).</summary>
    public RegisteredList<ParticleSystem> Particles { get; } = new();

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public List<Light> Lights { get; } = new();

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>The registry of <paramref name="engine"/>, created on first use.</summary>
    public static RenderRegistry Of(Engine engine)
    {
        var registry = engine.GetService<RenderRegistry>();
        if (registry == null)
        {
            registry = new RenderRegistry();
            engine.SetService(registry);
        }
        return registry;
    }

    /// <summary>
    /// The camera that draws the scene: the enabled one with the lowest <see cref="Camera.Depth"/>, the earliest
    /// enabled among equals; null without one.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best == null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled canvases in drawing order: ascending
    /// <see cref="Canvas.SortOrder"/>, in enabling order among equals. No allocation once the list has grown.
    /// </summary>
    public void SortCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvases)
        {
            int i = into.Count;
            while (i > 0 && into[i - 1].SortOrder > c.SortOrder) i--;
            into.Insert(i, c);
        }
    }

    /// <summary>The light that shades the scene: the first enabled one, or null.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
