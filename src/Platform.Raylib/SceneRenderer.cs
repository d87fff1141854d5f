using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Draws the 3D part of a frame from a <see cref="RenderRegistry"/>: every visible thing becomes one instance in a
/// batch per mesh and pass, and each batch is one instanced draw call; skinned figures are batched per
/// <see cref="SkinnedMesh"/>, each mesh with its own joints. Order: opaque meshes, figures, blob
/// shadows, blended meshes and sprites, then path dots and particles. The batches keep their memory between
/// frames, so a steady scene allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>A figure whose bounds are less than this many pixels across is drawn with its mesh's coarse version.</summary>
    public const float DefaultCoarseBelowPixels = 16f;

    /// <summary>Figures whose bounds are less than this many pixels across are drawn coarse (0: never).</summary>
    public float CoarseBelowPixels { get; set; } = DefaultCoarseBelowPixels;
    private static readonly Color MissingMaterial = new(1f, 0f, 1f);
    /// <summary>
    /// A cached static delegate that gets the sink by reference, so walking a line's dots needs
    /// neither a closure nor boxing.
    /// </summary>
    private static readonly DotVisitor<SpotSink> AddDot = static (ref SpotSink sink, Vector3 centre) => sink.Add(centre);

    private readonly RenderResources _res;
    private readonly InstanceBatch[] _opaque;
    private readonly InstanceBatch[] _blended;
    private readonly Dictionary<SkinnedMesh, FigureBatch> _figureBatches = new();
    /// <summary>
    /// The same batches as in the dictionary, in the order their meshes were first seen; clearing,
    /// drawing and disposing walk this list.
    /// </summary>
    private readonly List<FigureBatch> _figures = new();
    private readonly InstanceBatch _shadows = new(256);
    private readonly InstanceBatch _spots = new(256);
    private readonly InstanceBatch _spriteDiscs = new(8);
    private readonly InstanceBatch _spriteSquares = new(8);
    private readonly Dictionary<GpuMesh, InstanceBatch> _spriteRings = new();
    /// <summary>
    /// Set by Draw before collecting and read by AddShadow; straight down when the scene has no
    /// main light.
    /// </summary>
    private Vector3 _lightTravel = -Vector3.UnitY;

    public SceneRenderer(RenderResources resources)
    {
        _res = resources;
        int kinds = resources.Meshes.Length;
        // Both arrays are indexed by the numeric value of MeshKind, in step with the mesh array of
        // the resources, so batch i is drawn with mesh i.
        _opaque = new InstanceBatch[kinds];
        _blended = new InstanceBatch[kinds];
        for (int i = 0; i < kinds; i++)
        {
            _opaque[i] = new InstanceBatch();
            _blended[i] = new InstanceBatch(8);
        }
    }

    /// <summary>
    /// Height of the ground below a world point, for blob shadows; null (or no probe) puts a figure's shadow at its
    /// own feet and a sphere's at its lowest point.
    /// </summary>
    public Func<Vector3, float?>? GroundHeight { get; set; }

    /// <summary>Whether particle systems are drawn (the player's reduced-motion setting turns them off).</summary>
    public bool DrawParticles { get; set; } = true;

    /// <summary>Draws the scene as <paramref name="camera"/> sees it (moved by <paramref name="shake"/> world units).</summary>
    public void Draw(RenderRegistry registry, Camera camera, Vector2 screen, Vector3 shake)
    {
        var view = camera.ViewMatrix(shake);
        var projection = camera.ProjectionMatrix(screen);
        var viewProjection = view * projection;
        var light = Lighting(registry.MainLight);
        float shadowAlpha = Math.Clamp(registry.MainLight?.ShadowStrength ?? 0.5f, 0f, 1f) * 0.8f;
        _lightTravel = registry.MainLight?.Direction ?? -Vector3.UnitY;

        Clear();
        CollectMeshes(registry, shadowAlpha);
        CollectFigures(registry, shadowAlpha, viewProjection, screen.Y * 0.5f / MathF.Tan(camera.FieldOfView * DegToRad * 0.5f));
        CollectSprites(registry);
        CollectSpots(registry);

        Begin3D(view, projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        _res.Lit.Begin(viewProjection, light);
        for (int i = 0; i < _opaque.Length; i++) _opaque[i].Draw(_res.Meshes[i]);
        DrawFigures(viewProjection, light, blended: false);

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _res.Disc.Begin(viewProjection, light);
        SceneShader.SetVector(_res.DiscRight, GlSpace.ToGl(camera.Transform.Right));
        SceneShader.SetVector(_res.DiscUp, GlSpace.ToGl(camera.Transform.Up));
        _shadows.Draw(_res.Spot);

        DrawFigures(viewProjection, light, blended: true);
        _res.Lit.Begin(viewProjection, light);
        for (int i = 0; i < _blended.Length; i++) _blended[i].Draw(_res.Meshes[i]);
        _spriteSquares.Draw(_res.SpriteSquare);
        _spriteDiscs.Draw(_res.SpriteDisc);
        foreach (var (mesh, batch) in _spriteRings) batch.Draw(mesh);

        _res.Disc.Begin(viewProjection, light);
        _spots.Draw(_res.Spot);
        SceneShader.End();

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>Flushes 2D drawing and loads the camera's projection and view (our matrices, converted) into rlgl.</summary>
    internal static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // 2D geometry still queued must go out under the old matrices, before they are replaced.
        // The projection is pushed but not popped here: each call has to be paired with EndMode3D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(view));
    }

    /// <summary>
    /// Builds the light uniforms. The fallback direction is given directly in the shaders' space,
    /// while a real light's direction is reversed and converted. Intensity scales only the direct
    /// colour, not the ambient: white at intensity 1 adds at most 0.55 to the ambient.
    /// </summary>
    private static SceneLighting Lighting(Light? light)
    {
        if (light == null)
        {
            return new SceneLighting
            {
                DirectionToLight = Vector3.Normalize(new Vector3(0.35f, 1f, 0.45f)),
                Color = new Vector3(0.55f),
                SkyAmbient = new Vector3(0.52f, 0.55f, 0.62f),
                GroundAmbient = new Vector3(0.30f, 0.28f, 0.27f),
            };
        }
        var towards = -light.Direction;
        // A direction shorter than 0.0001 can't be normalised reliably (zero would give NaN), so
        // the light then counts as coming from straight above.
        if (towards.LengthSquared() < 1e-8f) towards = Vector3.UnitY;
        return new SceneLighting
        {
            DirectionToLight = Vector3.Normalize(GlSpace.ToGl(towards)),
            Color = RaylibConvert.Rgb(light.Color) * (light.Intensity * 0.55f),
            SkyAmbient = RaylibConvert.Rgb(light.SkyAmbient),
            GroundAmbient = RaylibConvert.Rgb(light.GroundAmbient),
        };
    }

    /// <summary>
    /// Empties the batches but keeps them registered, so a ring width or skinned mesh absent from
    /// this frame costs only an empty batch.
    /// </summary>
    private void Clear()
    {
        foreach (var b in _opaque) b.Clear();
        foreach (var b in _blended) b.Clear();
        foreach (var b in _spriteRings.Values) b.Clear();
        foreach (var f in _figures) { f.Opaque.Clear(); f.Blended.Clear(); }
        _shadows.Clear();
        _spots.Clear();
        _spriteDiscs.Clear();
        _spriteSquares.Clear();
    }

    private void CollectMeshes(RenderRegistry registry, float shadowAlpha)
    {
        var list = registry.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A missing material shows as unlit magenta.
            var color = r.Material?.Color ?? MissingMaterial;
            bool unlit = r.Material?.Unlit ?? true;
            int kind = (int)r.Mesh;
            // The unsigned cast rejects negative kinds as well as too large ones in a single
            // comparison: -1 becomes 4294967295.
            if ((uint)kind >= (uint)_opaque.Length) continue;
            var ltw = r.Transform.LocalToWorld;
            var scale = r.Transform.LossyScale;
            ref var d = ref (color.A < 0.999f ? _blended[kind] : _opaque[kind]).Add();
            (d.Row0, d.Row1, d.Row2) = GlSpace.AffineRows(GlSpace.Model(ltw));
            d.Color = RaylibConvert.ToVector(color);
            // The shader multiplies the normal by these and then by the model matrix, which leaves
            // a factor of 1/scale. For a scale of 2 that is 0.25 * 2 = 0.5, the right factor for
            // normals.
            d.A = new Vector4(InverseSquare(scale.X), InverseSquare(scale.Y), InverseSquare(scale.Z), unlit ? 1f : 0f);
            d.B = d.C = default;
            if (r.CastShadows && shadowAlpha > 0 && r.Mesh is MeshKind.Sphere or MeshKind.Capsule)
            {
                var centre = ltw.Translation;
                // A sphere reaches half its Y scale below its centre, a capsule the whole of it:
                // with the centre at 3 and a Y scale of 2, the lowest points are 2 and 1.
                float lowest = centre.Y - 0.5f * MathF.Abs(scale.Y) * (r.Mesh == MeshKind.Capsule ? 2f : 1f);
                AddShadow(centre, lowest, 1.05f * MathF.Abs(scale.X), shadowAlpha);
            }
        }
    }

    /// <summary>
    /// The figures, each in its mesh's batch, or its coarse mesh's where its bounds would be less than
    /// <see cref="CoarseBelowPixels"/> across on the screen (<paramref name="pixelsPerUnit"/>: pixels per world unit at
    /// distance 1 from the camera).
    /// </summary>
    private void CollectFigures(RenderRegistry registry, float shadowAlpha, in Matrix4x4 viewProjection, float pixelsPerUnit)
    {
        var list = registry.Figures;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var color = r.Material?.Color ?? MissingMaterial;
            var ltw = r.Transform.LocalToWorld;
            if (r.SharedMesh is not { } mesh) continue;
            var batch = FigureBatchOf(mesh);
            if (mesh.Coarse is { } coarse)
            {
                // the distance along the view (the clip space's w) of the figure's feet
                var at = GlSpace.ToGl(ltw.Translation);
                float distance = at.X * viewProjection.M14 + at.Y * viewProjection.M24 + at.Z * viewProjection.M34 + viewProjection.M44;
                float across = 2f * mesh.BoundsRadius * MathF.Abs(r.Transform.LossyScale.X) * pixelsPerUnit;
                if (distance > 0 && across < CoarseBelowPixels * distance) batch = FigureBatchOf(coarse);
            }
            var pose = r.CurrentPose();
            ref var d = ref (color.A < 0.999f ? batch.Blended : batch.Opaque).Add();
            (d.Row0, d.Row1, d.Row2) = GlSpace.AffineRows(GlSpace.Model(ltw));
            d.Color = RaylibConvert.ToVector(color);
            d.A = new Vector4(r.Morph, pose.Bob, pose.Lean * DegToRad, pose.Twist * DegToRad);
            d.B = new Vector4(pose.LeftArmSwing, pose.LeftArmRaise, pose.RightArmSwing, pose.RightArmRaise) * DegToRad;
            d.C = new Vector4(pose.LeftLegSwing * DegToRad, pose.RightLegSwing * DegToRad, 0, 0);
            if (r.CastShadows && shadowAlpha > 0)
            {
                var feet = ltw.Translation;
                float scale = MathF.Abs(r.Transform.LossyScale.X);
                var middle = feet + mesh.BoundsCentre * scale;
                AddShadow(middle, feet.Y, 2f * mesh.BoundsRadius * 1.05f * scale, shadowAlpha);
            }
        }
    }

    /// <summary>
    /// The first sight of a mesh fetches its GPU mesh and enters the batch in both the dictionary
    /// and the list; the two must stay in step, or figures would be collected but never drawn.
    /// </summary>
    private FigureBatch FigureBatchOf(SkinnedMesh mesh)
    {
        if (!_figureBatches.TryGetValue(mesh, out var batch))
        {
            batch = new FigureBatch(mesh, _res.Skinned(mesh));
            _figureBatches[mesh] = batch;
            _figures.Add(batch);
        }
        return batch;
    }

    /// <summary>One pass of the figures: every skinned mesh's batch with that mesh's joints.</summary>
    private void DrawFigures(in Matrix4x4 viewProjection, in SceneLighting light, bool blended)
    {
        bool begun = false;
        foreach (var f in _figures)
        {
            var batch = blended ? f.Blended : f.Opaque;
            if (batch.Count == 0) continue;
            // The shader is started only when some batch has figures. The joints follow for each
            // mesh, since the program holds one pair at a time, and stay unconverted because
            // posing happens before the model matrix mirrors.
            if (!begun) { _res.FigureShader.Begin(viewProjection, light); begun = true; }
            SceneShader.SetVector(_res.FigureShoulder, f.Mesh.RightShoulder);
            SceneShader.SetVector(_res.FigureHip, f.Mesh.RightHip);
            batch.Draw(f.Gpu);
        }
    }

    /// <summary>
    /// A soft round shadow of a caster centred at <paramref name="centre"/>: where the light's ray through the centre
    /// meets the ground (the probe's height there, else <paramref name="fallbackHeight"/>), so that a light from the
    /// side moves the shadow out from under its caster.
    /// </summary>
    private void AddShadow(Vector3 centre, float fallbackHeight, float diameter, float alpha)
    {
        float y = GroundHeight?.Invoke(centre) ?? fallbackHeight;
        // The lower limit keeps a light near the horizon, or below it, from throwing the shadow
        // far away. With light travelling along (0.6, -0.8, 0) and a centre 2 above the ground,
        // the shadow moves 2 / 0.8 * 0.6 = 1.5 along X.
        float down = MathF.Max(-_lightTravel.Y, 0.35f);
        // Ground above the centre counts as no drop, which keeps the shadow from sliding towards
        // the light.
        float drop = MathF.Max(0f, centre.Y - y);
        var ground = centre + new Vector3(_lightTravel.X, 0, _lightTravel.Z) * (drop / down);
        ref var d = ref _shadows.Add();
        // Raised by 0.02 so that the depth test doesn't make it flicker against the ground it lies
        // on.
        d.Row0 = new Vector4(GlSpace.ToGl(new Vector3(ground.X, y + 0.02f, ground.Z)), diameter);
        d.Row1 = d.Row2 = default;
        d.Color = new Vector4(0f, 0f, 0f, alpha);
        d.A = new Vector4(1f, 0.7f, 0, 0);
        d.B = d.C = default;
    }

    private void CollectSprites(RenderRegistry registry)
    {
        var list = registry.Sprites;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Color.A <= 0.001f) continue;
            // Sprites lie in their local XZ plane; the size applies first, then the transform.
            var model = GlSpace.Model(Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Transform.LocalToWorld);
            switch (s.Shape)
            {
                case SpriteShape.Square:
                    AddSprite(_spriteSquares, model, s.Color);
                    break;
                case SpriteShape.Disc:
                    AddSprite(_spriteDiscs, model, s.Color);
                    break;
                case SpriteShape.Ring:
                    AddSprite(RingBatch(s.RingWidth), model, s.Color);
                    break;
                // Any other shape is a ring with a centre disc at 22 percent of the sprite's size.
                default:
                    AddSprite(RingBatch(s.RingWidth), model, s.Color);
                    AddSprite(_spriteDiscs, Matrix4x4.CreateScale(0.22f, 1f, 0.22f) * model, s.Color);
                    break;
            }
        }
    }

    /// <summary>
    /// Batches are keyed by the mesh the resources return, so widths that yield the same mesh share
    /// one draw call.
    /// </summary>
    private InstanceBatch RingBatch(float width)
    {
        var mesh = _res.SpriteRing(width);
        if (!_spriteRings.TryGetValue(mesh, out var batch))
        {
            batch = new InstanceBatch(4);
            _spriteRings[mesh] = batch;
        }
        return batch;
    }

    private static void AddSprite(InstanceBatch batch, in Matrix4x4 glModel, Color color)
    {
        ref var d = ref batch.Add();
        (d.Row0, d.Row1, d.Row2) = GlSpace.AffineRows(glModel);
        d.Color = RaylibConvert.ToVector(color);
        // The last 1 marks the sprite unlit, so its colour comes out unshaded.
        d.A = new Vector4(1f, 1f, 1f, 1f);
        d.B = d.C = default;
    }

    private void CollectSpots(RenderRegistry registry)
    {
        var sink = new SpotSink { Batch = _spots };
        var lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount == 0 || line.Color.A <= 0.001f) continue;
            sink.Color = RaylibConvert.ToVector(line.Color);
            sink.Size = line.Width;
            sink.Softness = 0.25f;
            line.ForEachDot(ref sink, AddDot);
        }
        var systems = registry.Particles;
        sink.Softness = 0.65f;
        for (int i = 0; i < (DrawParticles ? systems.Count : 0); i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                sink.Color = RaylibConvert.ToVector(ps.ColorOf(particles[p]));
                if (sink.Color.W <= 0.004f) continue;
                sink.Size = ps.SizeOf(particles[p]);
                sink.Add(ps.WorldPosition(particles[p]));
            }
        }
    }

    /// <summary>
    /// Squaring drops the sign, so -2 and 2 both give 0.25; a scale near zero gives 0 instead of
    /// infinity.
    /// </summary>
    private static float InverseSquare(float s) => MathF.Abs(s) < 1e-6f ? 0f : 1f / (s * s);

    /// <summary>
    /// Frees the batches only; the meshes and shaders belong to RenderResources, which
    /// RaylibRenderer disposes afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _opaque) b.Dispose();
        foreach (var b in _blended) b.Dispose();
        foreach (var b in _spriteRings.Values) b.Dispose();
        foreach (var f in _figures) { f.Opaque.Dispose(); f.Blended.Dispose(); }
        _shadows.Dispose();
        _spots.Dispose();
        _spriteDiscs.Dispose();
        _spriteSquares.Dispose();
    }

    /// <summary>Collects camera-facing round spots (path dots, particles) into the spot batch.</summary>
    private struct SpotSink
    {
        public InstanceBatch Batch;
        public Vector4 Color;
        public float Size;
        public float Softness;

        /// <summary>
        /// Uses the colour, size and softness set on the sink beforehand. The leading 0 in A makes
        /// the disc shader turn the quad to the camera, where shadows pass 1.
        /// </summary>
        public readonly void Add(Vector3 world)
        {
            ref var d = ref Batch.Add();
            d.Row0 = new Vector4(GlSpace.ToGl(world), Size);
            d.Row1 = d.Row2 = default;
            d.Color = Color;
            d.A = new Vector4(0f, Softness, 0, 0);
            d.B = d.C = default;
        }
    }

    /// <summary>The figures of one skinned mesh, opaque and blended.</summary>
    private sealed class FigureBatch(SkinnedMesh mesh, GpuMesh gpu)
    {
        public SkinnedMesh Mesh { get; } = mesh;

        public GpuMesh Gpu { get; } = gpu;

        public InstanceBatch Opaque { get; } = new(256);

        public InstanceBatch Blended { get; } = new(8);
    }
}
