using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Small indexed low-poly meshes, generated once and shared. Vertex counts are kept low on purpose: drawing
/// cost under software OpenGL follows the vertex count.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Latitude bands of the shared sphere.</summary>
    public const int SphereRings = 6;

    /// <summary>Longitude segments of the shared sphere.</summary>
    public const int SphereSlices = 10;

    private const int RoundSlices = 12;

    private static readonly Lazy<MeshData>[] Cache =
    [
        new(() => Box(Vector3.One)),
        new(() => Sphere(0.5f, SphereRings, SphereSlices)),
        new(() => Cylinder(0.5f, 2f, RoundSlices)),
        new(() => Capsule(0.5f, 2f, 3, RoundSlices)),
        new(() => Plane(10f)),
        new(Quad),
    ];

    /// <summary>The shared mesh of <paramref name="kind"/>; the same instance on every call.</summary>
    public static MeshData Get(MeshKind kind) => Cache[(int)kind].Value;

    /// <summary>A box of the given size centred on the origin, flat-shaded (four vertices per face).</summary>
    public static MeshData Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.VertexCount;
            for (int k = 0; k < 4; k++)
            {
                float su = k is 0 or 3 ? -1 : 1;
                float sv = k is 0 or 1 ? -1 : 1;
                b.AddVertex((n + u * su + v * sv) * h, n);
            }
            b.AddQuad(first, first + 1, first + 2, first + 3);
        }
        return b.Build();
    }

    /// <summary>A box of the given size with one vertex per corner and averaged normals (8 vertices).</summary>
    public static MeshData SmoothBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            b.AddVertex(c * h, c);
        }
        // faces as corner bit patterns: -X, +X, -Y, +Y, -Z, +Z
        b.AddQuad(0, 2, 6, 4);
        b.AddQuad(1, 3, 7, 5);
        b.AddQuad(0, 1, 5, 4);
        b.AddQuad(2, 3, 7, 6);
        b.AddQuad(0, 1, 3, 2);
        b.AddQuad(4, 5, 7, 6);
        return b.Build();
    }

    /// <summary>A smooth sphere with one vertex at each pole: 2 + (rings - 1) * slices vertices.</summary>
    public static MeshData Sphere(float radius, int rings, int slices)
    {
        if (rings < 2 || slices < 3) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings and 3 slices.");
        var b = new MeshBuilder();
        int top = b.AddVertex(new Vector3(0, radius, 0), Vector3.UnitY);
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n);
            }
        }
        int bottom = b.AddVertex(new Vector3(0, -radius, 0), -Vector3.UnitY);
        int Ring(int r, int s) => 1 + (r - 1) * slices + ((s % slices) + slices) % slices;
        for (int s = 0; s < slices; s++)
        {
            b.AddTriangle(top, Ring(1, s), Ring(1, s + 1));
            b.AddTriangle(bottom, Ring(rings - 1, s), Ring(rings - 1, s + 1));
            for (int r = 1; r < rings - 1; r++) b.AddQuad(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s));
        }
        return b.Build();
    }

    /// <summary>A cylinder along Y with flat caps (the caps have their own vertices for sharp edges).</summary>
    public static MeshData Cylinder(float radius, float height, int slices)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        int side = b.VertexCount;
        for (int s = 0; s < slices; s++)
        {
            float theta = 2 * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex(n * radius + new Vector3(0, h, 0), n);
            b.AddVertex(n * radius - new Vector3(0, h, 0), n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = side + 2 * s, c = side + 2 * ((s + 1) % slices);
            b.AddQuad(a, c, c + 1, a + 1);
        }
        foreach (float y in (ReadOnlySpan<float>)[h, -h])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.AddVertex(new Vector3(0, y, 0), n);
            for (int s = 0; s < slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                b.AddVertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n);
            }
            for (int s = 0; s < slices; s++) b.AddTriangle(centre, centre + 1 + s, centre + 1 + (s + 1) % slices);
        }
        return b.Build();
    }

    /// <summary>A capsule along Y: two hemispheres of <paramref name="capRings"/> bands joined by a tube.</summary>
    public static MeshData Capsule(float radius, float height, int capRings, int slices)
    {
        var b = new MeshBuilder();
        float straight = MathF.Max(0, height / 2 - radius);
        int top = b.AddVertex(new Vector3(0, straight + radius, 0), Vector3.UnitY);
        int ringCount = 2 * capRings;
        // rings 1..capRings on the top cap (the last at the equator), then the same mirrored on the bottom cap
        for (int r = 1; r <= ringCount; r++)
        {
            bool upper = r <= capRings;
            float phi = upper ? MathF.PI / 2 * r / capRings : MathF.PI / 2 * (1 + (float)(r - capRings - 1) / capRings);
            float y = MathF.Cos(phi) * radius + (upper ? straight : -straight);
            for (int s = 0; s < slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(new Vector3(n.X * radius, y, n.Z * radius), n);
            }
        }
        int bottom = b.AddVertex(new Vector3(0, -straight - radius, 0), -Vector3.UnitY);
        int Ring(int r, int s) => 1 + (r - 1) * slices + ((s % slices) + slices) % slices;
        for (int s = 0; s < slices; s++)
        {
            b.AddTriangle(top, Ring(1, s), Ring(1, s + 1));
            b.AddTriangle(bottom, Ring(ringCount, s), Ring(ringCount, s + 1));
            for (int r = 1; r < ringCount; r++) b.AddQuad(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s));
        }
        return b.Build();
    }

    /// <summary>A square of side <paramref name="size"/> in X-Z facing +Y.</summary>
    public static MeshData Plane(float size)
    {
        var b = new MeshBuilder();
        float h = size / 2;
        b.AddVertex(new Vector3(-h, 0, -h), Vector3.UnitY);
        b.AddVertex(new Vector3(h, 0, -h), Vector3.UnitY);
        b.AddVertex(new Vector3(h, 0, h), Vector3.UnitY);
        b.AddVertex(new Vector3(-h, 0, h), Vector3.UnitY);
        b.AddQuad(0, 1, 2, 3);
        return b.Build();
    }

    /// <summary>A unit square in X-Y facing -Z.</summary>
    public static MeshData Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        b.AddVertex(new Vector3(-0.5f, -0.5f, 0), n);
        b.AddVertex(new Vector3(0.5f, -0.5f, 0), n);
        b.AddVertex(new Vector3(0.5f, 0.5f, 0), n);
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0), n);
        b.AddQuad(0, 1, 2, 3);
        return b.Build();
    }

    /// <summary>A flat ring (annulus) in X-Z facing +Y; an inner radius of 0 gives a disc.</summary>
    public static MeshData Ring(float outerRadius, float innerRadius, int segments)
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        if (innerRadius <= 0)
        {
            int centre = b.AddVertex(Vector3.Zero, n);
            for (int s = 0; s < segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * outerRadius, n);
            }
            for (int s = 0; s < segments; s++) b.AddTriangle(centre, centre + 1 + s, centre + 1 + (s + 1) % segments);
            return b.Build();
        }
        for (int s = 0; s < segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.AddVertex(d * outerRadius, n);
            b.AddVertex(d * innerRadius, n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = 2 * s, c = 2 * ((s + 1) % segments);
            b.AddQuad(a, c, c + 1, a + 1);
        }
        return b.Build();
    }
}
