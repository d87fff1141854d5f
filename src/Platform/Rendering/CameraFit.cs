using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Keeps a box of the world (the playing field with everything on it) wholly in view at any window shape: every
/// frame, before the per-frame work of the game, the camera keeps its rotation and field of view and moves to the
/// nearest place from which all eight corners of the box fall inside the part of the screen that the interface
/// leaves free (below the lowest of <see cref="TopHud"/>, above the highest of <see cref="BottomHud"/>, less a
/// margin; an element counts also while it or its canvas is hidden, so the framing stays put when it goes). Goes on while the game is
/// paused only under a <see cref="RunsWhilePaused"/>.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>Lower corner of the box to keep in view (world units).</summary>
    [LevelData] public Vector3 BoundsMin { get; set; } = new(-1, 0, -1);

    /// <summary>Upper corner of the box to keep in view (world units).</summary>
    [LevelData] public Vector3 BoundsMax { get; set; } = new(1, 1, 1);

    /// <summary>Interface elements along the top edge: the picture is framed below the lowest of them.</summary>
    [LevelData] public RectTransform[]? TopHud { get; set; }

    /// <summary>Interface elements along the bottom edge: the picture is framed above the highest of them.</summary>
    [LevelData] public RectTransform[]? BottomHud { get; set; }

    /// <summary>Free space kept around the box, as a fraction of the screen's smaller side.</summary>
    [LevelData] public float Margin { get; set; } = 0.02f;

    private readonly Vector3[] _corners = new Vector3[8];

    /// <inheritdoc />
    protected internal override void Start() => Fit();

    /// <inheritdoc />
    protected internal override void Update() => Fit();

    /// <summary>Moves the camera for the current screen.</summary>
    public void Fit()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var size = ScreenInfo.Of(Engine).Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float margin = Margin * MathF.Min(size.X, size.Y);
        float top = size.Y - margin - Edge(TopHud, size, top: true);
        float bottom = margin + Edge(BottomHud, size, top: false);
        if (top - bottom < size.Y * 0.2f)
        {
            // The interface leaves too little: frame on the whole screen instead.
            top = size.Y - margin;
            bottom = margin;
        }
        var viewport = new Vector4(margin / size.X * 2 - 1, bottom / size.Y * 2 - 1, 1 - margin / size.X * 2, top / size.Y * 2 - 1);
        for (int i = 0; i < 8; i++)
            _corners[i] = new Vector3((i & 1) == 0 ? BoundsMin.X : BoundsMax.X, (i & 2) == 0 ? BoundsMin.Y : BoundsMax.Y, (i & 4) == 0 ? BoundsMin.Z : BoundsMax.Z);
        Transform.Position = Solve(_corners, Transform.Rotation, camera.FieldOfView, size.X / size.Y, viewport, camera.Near);
    }

    /// <summary>
    /// The camera position (for a camera of rotation <paramref name="rotation"/>, vertical field of view
    /// <paramref name="fieldOfView"/> degrees and <paramref name="aspect"/> width over height) nearest to the points
    /// from which every point of <paramref name="points"/> falls inside <paramref name="viewport"/> (normalized device
    /// coordinates: min x, min y, max x, max y, each from -1 to 1), centred on the axis with room to spare.
    /// </summary>
    public static Vector3 Solve(ReadOnlySpan<Vector3> points, Quaternion rotation, float fieldOfView, float aspect, Vector4 viewport, float near)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanV = StableMath.Tan(fieldOfView * MathF.PI / 360f);
        float tanH = tanV * aspect;
        float c = float.PositiveInfinity;
        foreach (var p in points) c = MathF.Min(c, Vector3.Dot(p, forward) - near * 2);
        c = MathF.Min(c, AxisLimit(points, right, forward, viewport.X * tanH, viewport.Z * tanH));
        c = MathF.Min(c, AxisLimit(points, up, forward, viewport.Y * tanV, viewport.W * tanV));
        float a = AxisCentre(points, right, forward, viewport.X * tanH, viewport.Z * tanH, c);
        float b = AxisCentre(points, up, forward, viewport.Y * tanV, viewport.W * tanV, c);
        return right * a + up * b + forward * c;
    }

    /// <summary>The farthest forward the camera may stand so that one axis of every point fits between s0 and s1 (slopes).</summary>
    private static float AxisLimit(ReadOnlySpan<Vector3> points, Vector3 axis, Vector3 forward, float s0, float s1)
    {
        float limit = float.PositiveInfinity;
        foreach (var pi in points)
        {
            float ai = Vector3.Dot(pi, axis), ci = Vector3.Dot(pi, forward);
            foreach (var pj in points)
            {
                float aj = Vector3.Dot(pj, axis), cj = Vector3.Dot(pj, forward);
                limit = MathF.Min(limit, (aj - ai - s0 * cj + s1 * ci) / (s1 - s0));
            }
        }
        return limit;
    }

    /// <summary>The middle of the camera offsets along one axis that keep every point inside, at forward offset c.</summary>
    private static float AxisCentre(ReadOnlySpan<Vector3> points, Vector3 axis, Vector3 forward, float s0, float s1, float c)
    {
        float low = float.NegativeInfinity, high = float.PositiveInfinity;
        foreach (var p in points)
        {
            float ai = Vector3.Dot(p, axis), t = Vector3.Dot(p, forward) - c;
            low = MathF.Max(low, ai - s1 * t);
            high = MathF.Min(high, ai - s0 * t);
        }
        return (low + high) / 2;
    }

    /// <summary>How far (pixels) the elements reach in from the top or the bottom edge of the screen.</summary>
    private static float Edge(RectTransform[]? elements, Vector2 screen, bool top)
    {
        float reach = 0;
        if (elements == null) return 0;
        foreach (var e in elements)
        {
            // An element hidden for now keeps its room, also when its whole canvas is (the first level's hint goes
            // with its canvas at the first release), so the picture does not jump when it goes.
            if (e == null || e.IsDestroyed) continue;
            var canvas = e.GetComponentInParent<Canvas>(includeInactive: true);
            if (canvas == null) continue;
            float scale = canvas.ScaleFactor(screen);
            var rect = e.Rect;
            float px = top ? screen.Y - rect.Min.Y * scale : (rect.Min.Y + rect.Height) * scale;
            reach = MathF.Max(reach, px);
        }
        return reach;
    }
}
