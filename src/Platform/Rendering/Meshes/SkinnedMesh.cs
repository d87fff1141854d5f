using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A mesh that a <see cref="FigurePose"/> poses and blend shape 0 morphs: its <see cref="MeshData"/> carries a
/// morph target and a <see cref="FigureBone"/> per vertex; the arms turn about the shoulders and the legs about the
/// hips, given here for the right side (the left ones mirror them in X). The mesh rests on its origin and the rest
/// shape fits in a sphere of <see cref="BoundsRadius"/> about <see cref="BoundsCentre"/>, which places the blob
/// shadow. A game makes its own and registers it with <see cref="BuiltInMeshes"/>.
/// </summary>
public sealed class SkinnedMesh
{
    /// <summary>A skinned mesh over <paramref name="mesh"/>, which must have a morph target.</summary>
    public SkinnedMesh(MeshData mesh, Vector3 rightShoulder, Vector3 rightHip, Vector3 boundsCentre, float boundsRadius)
    {
        if (mesh.MorphPositions == null || mesh.Bones == null) throw new ArgumentException("A skinned mesh needs a morph target and a bone per vertex.", nameof(mesh));
        if (!(boundsRadius > 0)) throw new ArgumentOutOfRangeException(nameof(boundsRadius), boundsRadius, "The bounding radius must be positive.");
        Mesh = mesh;
        RightShoulder = rightShoulder;
        RightHip = rightHip;
        BoundsCentre = boundsCentre;
        BoundsRadius = boundsRadius;
    }

    /// <summary>
    /// A lighter version of this mesh (the same joints, bounds and bones, fewer vertices) that the renderer draws
    /// where the figure covers only a few pixels, or null. A crowd of thousands of small figures costs its drawing in
    /// vertices: there a few dozen triangles fewer per figure look the same.
    /// </summary>
    public SkinnedMesh? Coarse { get; init; }

    /// <summary>The geometry: base shape, blend shape 0, a bone and a shade per vertex.</summary>
    public MeshData Mesh { get; }

    /// <summary>Shoulder joint of the right arm in the morphed shape.</summary>
    public Vector3 RightShoulder { get; }

    /// <summary>Hip joint of the right leg in the morphed shape.</summary>
    public Vector3 RightHip { get; }

    /// <summary>Centre of the sphere that bounds the rest shape.</summary>
    public Vector3 BoundsCentre { get; }

    /// <summary>Radius of the sphere that bounds the rest shape.</summary>
    public float BoundsRadius { get; }

    /// <summary>The pivot of <paramref name="bone"/> in the morphed shape (the origin for the body).</summary>
    public Vector3 Pivot(FigureBone bone) => bone switch
    {
        FigureBone.LeftArm => RightShoulder * new Vector3(-1, 1, 1),
        FigureBone.RightArm => RightShoulder,
        FigureBone.LeftLeg => RightHip * new Vector3(-1, 1, 1),
        FigureBone.RightLeg => RightHip,
        _ => Vector3.Zero,
    };
}
