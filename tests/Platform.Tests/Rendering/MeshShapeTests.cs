/*
 * Checks the generated primitive meshes: their size and centring, the direction of their normals,
 * the sharing of one instance per kind, and the index checks in MeshData's constructor. The shape
 * tests read the vertex data directly and need no scene.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The built-in meshes have the sizes the editor primitives have, and their normals point out.</summary>
public class MeshShapeTests
{
    [Theory]
    [InlineData(MeshKind.Cube, 1f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshKind.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshKind.Capsule, 1f, 2f, 1f)]
    [InlineData(MeshKind.Plane, 10f, 0f, 10f)]
    [InlineData(MeshKind.Quad, 1f, 1f, 0f)]
    public void BuiltInMeshesHaveTheirDocumentedSizeCentredOnTheOrigin(MeshKind kind, float x, float y, float z)
    {
        var (min, max) = PrimitiveMeshes.Get(kind).Bounds();
        var size = max - min;
        // round shapes are polygons: across their flats they fall short of the full diameter by a few percent
        Assert.InRange(size.X, x * 0.95f, x + 1e-3f);
        // A flat mesh has a size of 0 on one axis, which narrows the allowed range to 0 to 0.001.
        Assert.InRange(size.Y, y * 0.95f, y + 1e-3f);
        Assert.InRange(size.Z, z * 0.95f, z + 1e-3f);
        Approx.Equal(Vector3.Zero, (min + max) / 2, 0.03f);
        foreach (var p in PrimitiveMeshes.Get(kind).Positions)
            Assert.True(MathF.Abs(p.X) <= x / 2 + 1e-4f && MathF.Abs(p.Y) <= y / 2 + 1e-4f && MathF.Abs(p.Z) <= z / 2 + 1e-4f);
    }

    [Theory]
    [InlineData(MeshKind.Cube)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Capsule)]
    public void NormalsOfClosedMeshesAreUnitAndPointAwayFromTheCentre(MeshKind kind)
    {
        var mesh = PrimitiveMeshes.Get(kind);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Approx.Equal(1f, mesh.Normals[i].Length(), 1e-4f);
            // The centre is the origin, so a vertex position is also the direction outwards. Plane
            // and Quad are left out because their flat axis runs through the centre and the
            // product would be 0.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0, $"{kind}: normal {i} points inwards");
        }
    }

    [Fact]
    public void TheSharedMeshIsBuiltOnce()
    {
        Assert.Same(PrimitiveMeshes.Get(MeshKind.Sphere), PrimitiveMeshes.Get(MeshKind.Sphere));
    }

    [Fact]
    public void MeshDataRejectsIndicesPastTheVertices()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three vertices allow indices 0 to 2, so 3 is one too far; the next case has two indices,
        // which is no whole triangle.
        Assert.Throws<ArgumentException>(() => new MeshData(p, p, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new MeshData(p, p, [0, 1]));
    }
}
