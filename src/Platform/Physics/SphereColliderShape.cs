using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>A sphere of a given radius around an offset centre in the body frame.</summary>
internal sealed class SphereColliderShape : ColliderShape
{
    /// <summary>Radii below this are raised to it: the solver needs a finite inverse inertia.</summary>
    public const float MinimumRadius = 1e-4f;

    private float _radius = 0.5f;

    public SphereColliderShape(Collider collider) : base(collider) => UpdateWorldBoundingBox();

    public float Radius => _radius;

    public override bool SetGeometry(in JVector offset, in JMatrix rotation, in JVector size)
    {
        float r = MathF.Max(size.X, MinimumRadius);
        if (r == _radius && offset == Offset) return false;
        _radius = r;
        Offset = offset;
        UpdateWorldBoundingBox();
        return true;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        result = JVector.Normalize(direction) * _radius + Offset;
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var centre = JVector.Transform(Offset, orientation) + position;
        var extent = new JVector(_radius);
        box.Min = centre - extent;
        box.Max = centre + extent;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float r = _radius;
        mass = 4f / 3f * MathF.PI * r * r * r;
        float i = 0.4f * mass * r * r;
        var c = Offset;
        // About the body origin: the sphere's own inertia plus the parallel-axis term of its offset.
        inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i) + mass * (JSymmetricMatrix.Identity * c.LengthSquared() - JSymmetricMatrix.Outer(c));
        com = c;
    }
}
