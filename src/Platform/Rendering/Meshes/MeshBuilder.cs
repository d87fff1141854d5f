using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Collects vertices and triangles for the mesh generators. Triangles are turned to face the way their vertex
/// normals point (clockwise seen from outside, the engine's left-handed front face), so a generator only has to
/// get the normals right.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public ushort AddVertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return (ushort)(_positions.Count - 1);
    }

    /// <summary>Adds a triangle, swapping two corners if needed so that it faces along its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (a == b || b == c || a == c) return;
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole's fan collapsing); nothing to draw
        var outward = _normals[a] + _normals[b] + _normals[c];
        // Left-handed front face: clockwise from outside, i.e. the right-hand cross product points inwards.
        if (Vector3.Dot(face, outward) > 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order round its edge) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
}
