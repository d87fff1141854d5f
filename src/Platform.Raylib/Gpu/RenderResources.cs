namespace CannonClash.Platform.Raylib;

/// <summary>
/// GPU-side things the renderer shares: the built-in meshes, the skinned meshes met so far, the sprite shapes, the spot quad, the
/// shaders and the fonts. Created after the window opens, disposed before it closes.
/// </summary>
internal sealed class RenderResources : IDisposable
{
    private const int SpriteSegments = 40;
    private readonly Dictionary<int, GpuMesh> _rings = new();
    private readonly Dictionary<SkinnedMesh, GpuMesh> _skinned = new();

    public RenderResources(string? fontFolder) : this(FontLibrary.Rasterize(fontFolder)) { }

    /// <summary>Uploads the meshes and shaders, and <paramref name="faces"/> rasterised beforehand.</summary>
    public RenderResources(FontLibrary.Faces faces)
    {
        var kinds = Enum.GetValues<MeshKind>();
        Meshes = new GpuMesh[kinds.Length];
        foreach (var kind in kinds) Meshes[(int)kind] = new GpuMesh(PrimitiveMeshes.Get(kind));
        Spot = new GpuMesh(PrimitiveMeshes.Quad());
        SpriteDisc = new GpuMesh(PrimitiveMeshes.Ring(0.5f, 0f, SpriteSegments));
        SpriteSquare = new GpuMesh(PrimitiveMeshes.Plane(1f));
        Lit = new SceneShader(ShaderSources.LitVertex, ShaderSources.ColorFragment);
        FigureShader = new SceneShader(ShaderSources.FigureVertex, ShaderSources.ColorFragment);
        Disc = new SceneShader(ShaderSources.DiscVertex, ShaderSources.DiscFragment);
        FigureShoulder = FigureShader.Location("rightShoulder");
        FigureHip = FigureShader.Location("rightHip");
        DiscRight = Disc.Location("cameraRight");
        DiscUp = Disc.Location("cameraUp");
        StartupTimes.Mark("meshes and shaders");
        Fonts = new FontLibrary(faces);
    }

    /// <summary>The built-in meshes, indexed by <see cref="MeshKind"/>.</summary>
    public GpuMesh[] Meshes { get; }

    /// <summary>The unit quad that round spots (particles, path dots, blob shadows) are drawn on.</summary>
    public GpuMesh Spot { get; }

    public GpuMesh SpriteDisc { get; }

    public GpuMesh SpriteSquare { get; }

    public SceneShader Lit { get; }

    public SceneShader FigureShader { get; }

    public SceneShader Disc { get; }

    public int FigureShoulder { get; }

    public int FigureHip { get; }

    public int DiscRight { get; }

    public int DiscUp { get; }

    public FontLibrary Fonts { get; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded the first time it is asked for.</summary>
    public GpuMesh Skinned(SkinnedMesh mesh)
    {
        if (!_skinned.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh.Mesh);
            _skinned[mesh] = gpu;
        }
        return gpu;
    }

    /// <summary>A flat ring of outer diameter 1 whose thickness is <paramref name="widthFraction"/> of the radius (cached by hundredths).</summary>
    public GpuMesh SpriteRing(float widthFraction)
    {
        int key = (int)MathF.Round(Math.Clamp(widthFraction, 0.01f, 1f) * 100f);
        if (!_rings.TryGetValue(key, out var mesh))
        {
            mesh = new GpuMesh(PrimitiveMeshes.Ring(0.5f, 0.5f * (1f - key / 100f), SpriteSegments));
            _rings[key] = mesh;
        }
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in Meshes) m.Dispose();
        foreach (var m in _rings.Values) m.Dispose();
        foreach (var m in _skinned.Values) m.Dispose();
        Spot.Dispose();
        SpriteDisc.Dispose();
        SpriteSquare.Dispose();
        Lit.Dispose();
        FigureShader.Dispose();
        Disc.Dispose();
        Fonts.Dispose();
    }
}
