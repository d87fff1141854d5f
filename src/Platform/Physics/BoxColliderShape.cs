/*
 * Gives the collision library a box held in the body frame as half extents, a rotation and an
 * offset. After construction only SetGeometry changes these, and the support, bounding box and
 * mass queries derive their results from them, so geometry can change in place. Each query turns
 * the box about its own centre first and applies the offset afterwards.
 */
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>A box of given full extents, offset and rotated in the body frame.</summary>
internal sealed class BoxColliderShape : ColliderShape
{
    /// <summary>Half extents below this are raised to it.</summary>
    public const float MinimumHalfExtent = 1e-4f;

    private JVector _half = new(0.5f);
    private JMatrix _rotation = JMatrix.Identity;
    private bool _rotated;

    public BoxColliderShape(Collider collider) : base(collider) => UpdateWorldBoundingBox();

    public JVector HalfExtents => _half;

    public JMatrix Rotation => _rotation;

    public override bool SetGeometry(in JVector offset, in JMatrix rotation, in JVector size)
    {
        var half = new JVector(
            MathF.Max(MathF.Abs(size.X) * 0.5f, MinimumHalfExtent),
            MathF.Max(MathF.Abs(size.Y) * 0.5f, MinimumHalfExtent),
            MathF.Max(MathF.Abs(size.Z) * 0.5f, MinimumHalfExtent));
        // Exact comparison is enough because unchanged local transforms give bit-identical input.
        if (half == _half && offset == Offset && rotation == _rotation) return false;
        _half = half;
        _rotation = rotation;
        _rotated = rotation != JMatrix.Identity;
        Offset = offset;
        // Must follow the assignments, since the box is computed from the new fields.
        UpdateWorldBoundingBox();
        return true;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!_rotated)
        {
            // The farthest corner takes each sign from the direction: half extents (1, 2, 3) and
            // direction (-1, 0, 5) give (-1, 2, 3).
            result = new JVector(
                MathF.CopySign(_half.X, direction.X),
                MathF.CopySign(_half.Y, direction.Y),
                MathF.CopySign(_half.Z, direction.Z)) + Offset;
            return;
        }
        // The transpose of a rotation is its inverse, so this brings the direction into the box's
        // own axes.
        JVector.TransposedTransform(direction, _rotation, out var local);
        var corner = new JVector(
            MathF.CopySign(_half.X, local.X),
            MathF.CopySign(_half.Y, local.Y),
            MathF.CopySign(_half.Z, local.Z));
        JVector.Transform(corner, _rotation, out result);
        result += Offset;
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var world = JMatrix.CreateFromQuaternion(orientation) * _rotation;
        // Absolute values add every axis's reach: a unit cube turned 45 degrees about Z reaches
        // about 0.707 in X.
        var extent = new JVector(
            MathF.Abs(world.M11) * _half.X + MathF.Abs(world.M12) * _half.Y + MathF.Abs(world.M13) * _half.Z,
            MathF.Abs(world.M21) * _half.X + MathF.Abs(world.M22) * _half.Y + MathF.Abs(world.M23) * _half.Z,
            MathF.Abs(world.M31) * _half.X + MathF.Abs(world.M32) * _half.Y + MathF.Abs(world.M33) * _half.Z);
        var centre = JVector.Transform(Offset, orientation) + position;
        box.Min = centre - extent;
        box.Max = centre + extent;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var h = _half;
        // Volume at density 1, from half extents.
        mass = 8f * h.X * h.Y * h.Z;
        float k = mass / 3f;
        var own = new JSymmetricMatrix(k * (h.Y * h.Y + h.Z * h.Z), 0, 0, k * (h.X * h.X + h.Z * h.Z), 0, k * (h.X * h.X + h.Y * h.Y));
        var c = Offset;
        // The parallel axis term moves the inertia from the box's centre to the body frame's
        // origin.
        inertia = JSymmetricMatrix.Transform(own, _rotation) + mass * (JSymmetricMatrix.Identity * c.LengthSquared() - JSymmetricMatrix.Outer(c));
        com = c;
    }
}
