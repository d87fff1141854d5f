using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// A <see cref="MeshData"/> uploaded to the GPU as an indexed vertex array. A mesh with a morph target also
/// carries the soldier shape: its positions and bones in the tangent attribute, its normals and shades in the
/// colour attribute (what <see cref="ShaderSources.FigureVertex"/> reads). Created and disposed on the window's thread.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    public GpuMesh(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        if (data.MorphPositions != null)
        {
            mesh.AllocTangents();
            mesh.AllocColors();
            var tangents = mesh.TangentsAs<Vector4>();
            var colors = mesh.ColorsAs<byte>();
            for (int i = 0; i < data.VertexCount; i++)
            {
                tangents[i] = new Vector4(data.MorphPositions[i], data.Bones![i]);
                var n = data.MorphNormals![i];
                colors[4 * i] = Pack(n.X);
                colors[4 * i + 1] = Pack(n.Y);
                colors[4 * i + 2] = Pack(n.Z);
                colors[4 * i + 3] = (byte)Math.Clamp(MathF.Round(data.Shades![i] * 255f), 0, 255);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        _mesh = mesh;
    }

    /// <summary>The vertex array object.</summary>
    public uint VaoId => _mesh.VaoId;

    /// <summary>Number of indices to draw.</summary>
    public int IndexCount => _mesh.TriangleCount * 3;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _mesh.VertexCount;

    /// <summary>The raylib mesh, for drawing it the plain way (benchmarks compare against that).</summary>
    public Mesh RaylibMesh => _mesh;

    private static byte Pack(float v) => (byte)Math.Clamp(MathF.Round((v * 0.5f + 0.5f) * 255f), 0, 255);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.UnloadMesh(_mesh);
    }
}
