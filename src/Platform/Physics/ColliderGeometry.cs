using System.Numerics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// Works out a collider's shape in the frame of its body from local transforms only, so that moving the body
/// leaves the result bit-identical and only a real change of the collider (or of the objects between it and the
/// body, or of a scale) shows as a change.
/// </summary>
internal static class ColliderGeometry
{
    /// <summary>
    /// The collider's centre and rotation in the unscaled frame of <paramref name="frame"/> (an ancestor of the
    /// collider or its own transform), and its scaled size: radius in X for spheres, full extents for boxes.
    /// </summary>
    public static void Compute(Collider collider, Transform frame, out JVector offset, out JMatrix rotation, out JVector size)
    {
        var p = collider.Center;
        var q = Quaternion.Identity;
        var t = collider.Transform;
        while (t != frame && t != null)
        {
            p = Vector3.Transform(t.LocalScale * p, t.LocalRotation) + t.LocalPosition;
            q = t.LocalRotation * q;
            t = t.Parent!;
        }
        if (t == null)
        {
            // Not below the frame (should not happen): fall back on world poses.
            var inv = Quaternion.Conjugate(frame.Rotation);
            p = Vector3.Transform(collider.Transform.TransformPoint(collider.Center) - frame.Position, inv);
            q = inv * collider.Transform.Rotation;
        }
        else p *= frame.LossyScale;

        offset = p.ToJ();
        rotation = q == Quaternion.Identity ? JMatrix.Identity : Quaternion.Normalize(q).ToJMatrix();

        var s = Vector3.Abs(collider.Transform.LossyScale);
        size = collider switch
        {
            SphereCollider sphere => new JVector(sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0, 0),
            BoxCollider box => (Vector3.Abs(box.Size) * s).ToJ(),
            _ => JVector.Zero,
        };
    }

    /// <summary>A new shape of the collider's kind (not yet attached).</summary>
    public static ColliderShape CreateShape(Collider collider) => collider switch
    {
        SphereCollider => new SphereColliderShape(collider),
        BoxCollider => new BoxColliderShape(collider),
        _ => throw new NotSupportedException($"Collider type {collider.GetType().Name} has no physics shape."),
    };
}
