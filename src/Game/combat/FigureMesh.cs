using System.Numerics;
using CannonClash.Platform;

/// <summary>
/// The crowd figure: a round ball at blend weight 0 that becomes a small soldier (torso, head, two arms, two legs)
/// at weight 100. Both shapes share one vertex set; every vertex also names the <see cref="FigureBone"/> that
/// poses it. The figure faces +Z and rests on its origin: the ball has radius <see cref="BallRadius"/> and its
/// centre at (0, <see cref="BallRadius"/>, 0), so a sphere collider of that radius and centre fits it. Content
/// names it "meshes/Figure"; it is also what every <see cref="SkinnedMeshRenderer"/> without a mesh of its own draws
/// (see <see cref="Register"/>).
/// </summary>
public static class FigureMesh
{
    /// <summary>Radius of the ball shape.</summary>
    public const float BallRadius = 0.75f;

    /// <summary>Shoulder joint of the right arm in the soldier shape; the left one mirrors it in X.</summary>
    public static readonly Vector3 RightShoulder = new(0.5f, 1.12f, 0f);

    /// <summary>Hip joint of the right leg in the soldier shape; the left one mirrors it in X.</summary>
    public static readonly Vector3 RightHip = new(0.18f, 0.46f, 0f);

    /// <summary>Brightness of the limbs against the material colour.</summary>
    public const float LimbShade = 0.78f;

    /// <summary>The name content gives the figure's mesh ("meshes/Figure").</summary>
    public const string Name = "Figure";

    private static readonly Lazy<SkinnedMesh> Shared = new(() => new SkinnedMesh(Build(Detail.Full), RightShoulder, RightHip, new Vector3(0, BallRadius, 0), BallRadius)
    {
        Coarse = new SkinnedMesh(Build(Detail.Coarse), RightShoulder, RightHip, new Vector3(0, BallRadius, 0), BallRadius),
    });

    /// <summary>How finely the round parts are cut: (torso rings, torso slices, head rings, head slices).</summary>
    private readonly record struct Detail(int TorsoRings, int TorsoSlices, int HeadRings, int HeadSlices)
    {
        public static readonly Detail Full = new(6, 10, 3, 6);

        /// <summary>For figures a few pixels tall (see <see cref="SkinnedMesh.Coarse"/>): about 60% of the triangles.</summary>
        public static readonly Detail Coarse = new(4, 8, 2, 4);
    }

    /// <summary>The shared figure, with its joints and the ball as its bounds.</summary>
    public static SkinnedMesh Skinned => Shared.Value;

    /// <summary>The shared figure's geometry.</summary>
    public static MeshData Mesh => Skinned.Mesh;

    /// <summary>The pivot of <paramref name="bone"/> in the soldier shape (the origin for the body).</summary>
    public static Vector3 Pivot(FigureBone bone) => Skinned.Pivot(bone);

    /// <summary>
    /// Adds the figure to the engine's built-in meshes as "Figure" and makes it the default skinned mesh. Called at
    /// start-up, before content is read or a frame is drawn; calling it again changes nothing.
    /// </summary>
    public static void Register() => BuiltInMeshes.Register(Name, Skinned, isDefault: true);

    private static MeshData Build(Detail detail)
    {
        var parts = new List<(MeshData Unit, FigureBone Bone, Vector3 BallCentre, Vector3 BallSize, Vector3 SoldierCentre, Vector3 SoldierSize, float Shade)>
        {
            // torso: the ball itself, squeezed into a body
            (PrimitiveMeshes.Sphere(0.5f, detail.TorsoRings, detail.TorsoSlices), FigureBone.Body, new(0, BallRadius, 0), new(2 * BallRadius), new(0, 0.8f, 0), new(0.84f, 0.86f, 0.64f), 1f),
            // head: hidden inside the ball, rising above the torso
            (PrimitiveMeshes.Sphere(0.5f, detail.HeadRings, detail.HeadSlices), FigureBone.Body, new(0, 1.05f, 0), new(0.55f), new(0, 1.47f, 0.02f), new(0.52f), 1f),
        };
        var unitBox = PrimitiveMeshes.SmoothBox(Vector3.One);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var mirror = new Vector3(side, 1, 1);
            var armBone = side < 0 ? FigureBone.LeftArm : FigureBone.RightArm;
            var legBone = side < 0 ? FigureBone.LeftLeg : FigureBone.RightLeg;
            parts.Add((unitBox, armBone, new Vector3(0.32f, 0.8f, 0) * mirror, new(0.14f), new Vector3(0.5f, 0.85f, 0) * mirror, new(0.17f, 0.56f, 0.17f), LimbShade));
            parts.Add((unitBox, legBone, new Vector3(0.2f, 0.35f, 0) * mirror, new(0.14f), new Vector3(0.18f, 0.24f, 0) * mirror, new(0.21f, 0.46f, 0.21f), LimbShade));
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var morphPositions = new List<Vector3>();
        var morphNormals = new List<Vector3>();
        var bones = new List<byte>();
        var shades = new List<float>();
        var indices = new List<ushort>();
        foreach (var (unit, bone, ballCentre, ballSize, soldierCentre, soldierSize, shade) in parts)
        {
            int first = positions.Count;
            for (int i = 0; i < unit.VertexCount; i++)
            {
                var p = unit.Positions[i];
                var n = unit.Normals[i];
                positions.Add(ballCentre + p * ballSize);
                normals.Add(Vector3.Normalize(n / ballSize));
                morphPositions.Add(soldierCentre + p * soldierSize);
                morphNormals.Add(Vector3.Normalize(n / soldierSize));
                bones.Add((byte)bone);
                shades.Add(shade);
            }
            foreach (var idx in unit.Indices) indices.Add((ushort)(first + idx));
        }
        var mesh = new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
        mesh.SetMorph(morphPositions.ToArray(), morphNormals.ToArray(), bones.ToArray(), shades.ToArray());
        return mesh;
    }
}
