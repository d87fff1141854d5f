/*
 * Checks the figure's geometry, in which one vertex list carries two shapes: Positions is the ball
 * and MorphPositions the soldier, and the same index picks a vertex's bone, shade and normal. Most
 * tests read the shared static mesh directly and need no running engine. Extent cuts a mesh down
 * to one bone's vertices, so that the full and the coarse figure can be compared part by part. The
 * registration test writes to the static table of built-in meshes and then looks the figure up
 * there.
 */
using System.Numerics;
using CannonClash.Platform;
using CannonClash.Platform.Tests.Fixtures;
using CannonClash.Platform.Tests.Rendering;

namespace CannonClash.Game.Tests.Combat;

/// <summary>The crowd figure: a plain ball at weight 0, a small soldier at weight 100, posed bone by bone.</summary>
public class FigureMeshTests
{
    private static readonly MeshData Mesh = FigureMesh.Mesh;
    /// <summary>
    /// The ball rests on the origin, so its centre is one radius up and the origin itself lies on
    /// its surface.
    /// </summary>
    private static readonly Vector3 BallCentre = new(0, FigureMesh.BallRadius, 0);

    [Fact]
    public void AtWeight0EverythingLiesOnOrInsideTheBallRestingOnTheOrigin()
    {
        int onSurface = 0;
        foreach (var p in Mesh.Positions)
        {
            float d = Vector3.Distance(p, BallCentre);
            Assert.True(d <= FigureMesh.BallRadius + 1e-4f, $"vertex {p} sticks out of the ball");
            // Inside is allowed, so a mesh shrunk to the centre would pass the check above.
            // Counting the vertices within 1e-4 of the radius rules that out.
            if (MathF.Abs(d - FigureMesh.BallRadius) < 1e-4f) onSurface++;
        }
        Assert.True(onSurface >= 40, "the ball's surface is made of the torso's vertices");
        Approx.Equal(0f, Mesh.Positions.Min(p => p.Y), 1e-4f);
    }

    [Fact]
    public void AtWeight100TheFigureIsASoldierWithHeadArmsAndLegsInPlace()
    {
        var p = Mesh.MorphPositions!;
        var bones = Mesh.Bones!;
        float top = p.Max(v => v.Y);
        Assert.True(top > 2 * FigureMesh.BallRadius, "the head rises above the ball's height");
        Approx.Equal(0f, p.Min(v => v.Y), 0.05f);
        for (int i = 0; i < p.Length; i++)
        {
            // Left is negative X. Both sides are held to the right joint's height, because
            // mirroring changes only X. Body vertices have no case and are not checked for place.
            switch ((FigureBone)bones[i])
            {
                case FigureBone.LeftArm:
                    Assert.True(p[i].X < -0.3f && p[i].Y <= FigureMesh.RightShoulder.Y + 0.01f);
                    break;
                case FigureBone.RightArm:
                    Assert.True(p[i].X > 0.3f && p[i].Y <= FigureMesh.RightShoulder.Y + 0.01f);
                    break;
                case FigureBone.LeftLeg:
                    Assert.True(p[i].X < 0 && p[i].Y <= FigureMesh.RightHip.Y + 0.01f);
                    break;
                case FigureBone.RightLeg:
                    Assert.True(p[i].X > 0 && p[i].Y <= FigureMesh.RightHip.Y + 0.01f);
                    break;
            }
        }
        // Without this a mesh that had no vertices for some limb would pass the loop above.
        foreach (var bone in Enum.GetValues<FigureBone>()) Assert.Contains((byte)bone, bones);
    }

    [Fact]
    public void PivotsMirrorLeftAndRight()
    {
        // The factor flips X alone: a right pivot at (0.4, 1, 0) asks for a left one at (-0.4, 1,
        // 0).
        Approx.Equal(FigureMesh.Pivot(FigureBone.RightArm) * new Vector3(-1, 1, 1), FigureMesh.Pivot(FigureBone.LeftArm));
        Approx.Equal(FigureMesh.Pivot(FigureBone.RightLeg) * new Vector3(-1, 1, 1), FigureMesh.Pivot(FigureBone.LeftLeg));
        Approx.Equal(Vector3.Zero, FigureMesh.Pivot(FigureBone.Body));
    }

    [Fact]
    public void MorphNormalsAreUnitAndEveryVertexHasAShade()
    {
        foreach (var n in Mesh.MorphNormals!) Approx.Equal(1f, n.Length(), 1e-4f);
        Assert.All(Mesh.Shades!, s => Assert.InRange(s, 0.5f, 1f));
    }

    // The coarse figure is what a crowd's far figures are drawn with: the same figure cut coarser, so each part must
    // keep its place and size in both shapes, with the same joints and bounds.
    [Fact]
    public void TheCoarseFigureIsTheSameFigureWithFewerTriangles()
    {
        var full = FigureMesh.Skinned;
        var coarse = full.Coarse ?? throw new InvalidOperationException("the figure has no coarse version");
        // The chain is one step long: the coarse figure has no coarser one of its own.
        Assert.Null(coarse.Coarse);
        // Three indices make a triangle, so the ratio of indices is the ratio of triangles: 1000
        // full triangles allow 700 coarse ones.
        Assert.True(coarse.Mesh.Indices.Length <= 0.7 * full.Mesh.Indices.Length, $"{coarse.Mesh.Indices.Length / 3} triangles against {full.Mesh.Indices.Length / 3}");
        Assert.Equal(full.RightShoulder, coarse.RightShoulder);
        Assert.Equal(full.RightHip, coarse.RightHip);
        Assert.Equal(full.BoundsCentre, coarse.BoundsCentre);
        Assert.Equal(full.BoundsRadius, coarse.BoundsRadius);
        foreach (var bone in Enum.GetValues<FigureBone>())
        {
            foreach (bool soldier in (bool[])[false, true])
            {
                var (fullLow, fullHigh) = Extent(full.Mesh, bone, soldier);
                var (coarseLow, coarseHigh) = Extent(coarse.Mesh, bone, soldier);
                // within 0.05 of the 1.5 tall ball: the two cuts of a round part reach its sides at different angles
                Approx.Equal(fullLow, coarseLow, 0.05f);
                Approx.Equal(fullHigh, coarseHigh, 0.05f);
            }
        }
        Assert.All(coarse.Mesh.MorphNormals!, n => Approx.Equal(1f, n.Length(), 1e-4f));
    }

    private static (Vector3 Low, Vector3 High) Extent(MeshData mesh, FigureBone bone, bool soldier)
    {
        // The index given to Where counts in the unfiltered array, which is what keeps it in step
        // with Bones.
        var points = (soldier ? mesh.MorphPositions! : mesh.Positions).Where((_, i) => mesh.Bones![i] == (byte)bone).ToArray();
        // Aggregate without a seed throws on an empty array, so a bone without vertices fails here
        // first.
        Assert.NotEmpty(points);
        // Vector3.Min and Max work per component, so a corner need not be a vertex: (0, 2, 0) and
        // (1, 0, 0) give the low corner (0, 0, 0).
        return (points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));
    }

    [Fact]
    public void TheSharedMeshIsBuiltOnce()
    {
        Assert.Same(FigureMesh.Mesh, FigureMesh.Mesh);
        Assert.Same(FigureMesh.Skinned, FigureMesh.Skinned);
    }

    [Fact]
    public void RegisteredTheFigureIsContentsFigureAndTheDefaultSkinnedMesh()
    {
        // Registering twice must leave the same objects in place, which the reference checks below
        // show.
        FigureMesh.Register();
        FigureMesh.Register();
        Assert.Same(FigureMesh.Skinned, BuiltInMeshes.FindSkinned("Figure"));
        Assert.Same(FigureMesh.Mesh, BuiltInMeshes.Find("Figure"));
        Assert.Same(FigureMesh.Skinned, BuiltInMeshes.DefaultSkinned);
        Assert.Same(FigureMesh.Skinned, new SkinnedMeshRenderer().SharedMesh);
        // the blob shadow sits on the ball: centred on it and as wide
        Approx.Equal(new Vector3(0, FigureMesh.BallRadius, 0), FigureMesh.Skinned.BoundsCentre);
        Approx.Equal(FigureMesh.BallRadius, FigureMesh.Skinned.BoundsRadius);
    }

    /// <summary>
    /// One index list serves both shapes, and moving the vertices can turn a triangle over, so each
    /// shape is checked.
    /// </summary>
    [Theory]
    [InlineData("FigureBall", false)]
    [InlineData("FigureSoldier", true)]
    public void FacesTowardsTheCameraWindAnticlockwiseOnScreen(string name, bool soldier) =>
        MeshWinding.AssertFacesWindAnticlockwise(name, Mesh, soldier);
}
