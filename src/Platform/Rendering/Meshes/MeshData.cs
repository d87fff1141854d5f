using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Triangle geometry in the engine's local space (left-handed, Y up, Z forward): one position and normal per
/// vertex and three indices per triangle. Front faces wind clockwise when seen from outside, so that after
/// the mirror into OpenGL space (<see cref="GlSpace"/>) they wind anticlockwise. A morph target, when present,
/// gives every vertex a second position and normal (blend shape 0) plus the bone that poses it.
/// </summary>
public sealed class MeshData
{
    /// <summary>Creates geometry from finished arrays (they are kept, not copied).</summary>
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("Every vertex needs one normal.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Index {i} is past the {positions.Length} vertices.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    /// <summary>Vertex positions (the base shape).</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit vertex normals of the base shape.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Triangle corner indices, three per triangle.</summary>
    public ushort[] Indices { get; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Positions of blend shape 0 at full weight, or null for a mesh without one.</summary>
    public Vector3[]? MorphPositions { get; private set; }

    /// <summary>Normals of blend shape 0 at full weight, or null.</summary>
    public Vector3[]? MorphNormals { get; private set; }

    /// <summary>The bone (see <see cref="FigureBone"/>) that poses each vertex, or null.</summary>
    public byte[]? Bones { get; private set; }

    /// <summary>Per-vertex brightness factor (1 = the material colour), or null for all 1.</summary>
    public float[]? Shades { get; private set; }

    /// <summary>Attaches blend shape 0, the per-vertex bones and shades; every array has one entry per vertex.</summary>
    public void SetMorph(Vector3[] positions, Vector3[] normals, byte[] bones, float[] shades)
    {
        if (positions.Length != VertexCount || normals.Length != VertexCount || bones.Length != VertexCount || shades.Length != VertexCount)
            throw new ArgumentException("The morph target needs one entry per vertex in every array.");
        MorphPositions = positions;
        MorphNormals = normals;
        Bones = bones;
        Shades = shades;
    }

    /// <summary>The axis-aligned bounds of the base shape (and of the morph target when present).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (MorphPositions != null)
            foreach (var p in MorphPositions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
