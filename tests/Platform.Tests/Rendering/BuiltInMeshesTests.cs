/*
 * Exercises the name registry for skinned meshes and the rules of SkinnedMesh itself: what its
 * constructor refuses, where its joints lie and which mesh a renderer draws. Block makes the
 * figures from the shared cube, and a different stretch marks a different mesh. The registry is
 * static and outlives a test, so the tests register under separate names.
 */
using System.Numerics;
using CannonClash.Platform.Tests.Content;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>A game's own skinned mesh, registered by name: content finds it, skinned renderers draw it.</summary>
public class BuiltInMeshesTests
{
    /// <summary>A made-up figure: a unit cube whose blend shape stretches it to twice its height, all one body.</summary>
    private static SkinnedMesh Block(float stretch)
    {
        var cube = PrimitiveMeshes.Get(MeshKind.Cube);
        var n = cube.VertexCount;
        var mesh = new MeshData(cube.Positions, cube.Normals, cube.Indices);
        // Only Y is scaled, so with a stretch of 2 a cube corner at Y 0.5 morphs to Y 1. The two
        // per-vertex arrays must have one entry for each of the cube's n vertices.
        mesh.SetMorph([.. cube.Positions.Select(p => p * new Vector3(1, stretch, 1))], cube.Normals, new byte[n], [.. Enumerable.Repeat(1f, n)]);
        return new SkinnedMesh(mesh, new Vector3(0.4f, 0.8f, 0), new Vector3(0.2f, 0.3f, 0), new Vector3(0, 0.5f, 0), 0.9f);
    }

    [Fact]
    public void ARegisteredMeshIsFoundByNameAndByContent()
    {
        var block = Block(2f);
        BuiltInMeshes.Register("TestBlock", block);
        Assert.Same(block, BuiltInMeshes.FindSkinned("TestBlock"));
        Assert.Same(block.Mesh, BuiltInMeshes.Find("TestBlock"));
        Assert.Contains("TestBlock", BuiltInMeshes.Names());
        Assert.Contains("Cube", BuiltInMeshes.Names());
        // A longer name that begins with a registered one must not match.
        Assert.Null(BuiltInMeshes.FindSkinned("TestBlockette"));

        var library = ContentFixtures.Library(ContentFixtures.Good);
        Assert.Same(block.Mesh, library.LoadAsset<MeshData>("meshes/TestBlock"));
        Assert.Same(PrimitiveMeshes.Get(MeshKind.Sphere), library.LoadAsset<MeshData>("meshes/Sphere"));
    }

    [Fact]
    public void RegisteringAgainKeepsTheMeshButATakenNameIsRefused()
    {
        var block = Block(2f);
        BuiltInMeshes.Register("TestTwice", block);
        BuiltInMeshes.Register("TestTwice", block);
        Assert.Same(block, BuiltInMeshes.FindSkinned("TestTwice"));
        // Registering the same instance twice is harmless, but another instance under that name
        // throws and leaves the first in place.
        Assert.Throws<ArgumentException>(() => BuiltInMeshes.Register("TestTwice", Block(3f)));
        Assert.Throws<ArgumentException>(() => BuiltInMeshes.Register("Sphere", Block(3f)));
        Assert.Same(block, BuiltInMeshes.FindSkinned("TestTwice"));
        // Sphere is taken by a plain primitive, so the skinned lookup has nothing to return for
        // it.
        Assert.Null(BuiltInMeshes.FindSkinned("Sphere"));
    }

    [Fact]
    public void ASkinnedMeshNeedsAMorphTargetAndAPositiveBound()
    {
        var plain = PrimitiveMeshes.Get(MeshKind.Cube);
        Assert.Throws<ArgumentException>(() => new SkinnedMesh(plain, Vector3.One, Vector3.One, Vector3.Zero, 1f));
        // This mesh does have a morph target, so only the zero bound can cause the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SkinnedMesh(Block(2f).Mesh, Vector3.One, Vector3.One, Vector3.Zero, 0f));
    }

    [Fact]
    public void PivotsAreTheGivenJointsMirroredForTheLeftSide()
    {
        var block = Block(2f);
        Approx.Equal(new Vector3(0.4f, 0.8f, 0), block.Pivot(FigureBone.RightArm));
        Approx.Equal(new Vector3(-0.4f, 0.8f, 0), block.Pivot(FigureBone.LeftArm));
        Approx.Equal(new Vector3(0.2f, 0.3f, 0), block.Pivot(FigureBone.RightLeg));
        Approx.Equal(new Vector3(-0.2f, 0.3f, 0), block.Pivot(FigureBone.LeftLeg));
        Approx.Equal(Vector3.Zero, block.Pivot(FigureBone.Body));
    }

    [Fact]
    public void ARendererDrawsItsOwnMeshOrElseTheDefault()
    {
        var fallback = Block(2f);
        var own = Block(3f);
        BuiltInMeshes.Register("TestDefault", fallback, isDefault: true);
        var plain = new SkinnedMeshRenderer();
        var given = new SkinnedMeshRenderer { Mesh = own };
        Assert.Same(fallback, plain.SharedMesh);
        Assert.Same(own, given.SharedMesh);
        // SharedMesh is worked out from the current Mesh, so clearing that brings the default
        // back.
        given.Mesh = null;
        Assert.Same(fallback, given.SharedMesh);
    }
}
