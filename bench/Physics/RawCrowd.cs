using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Bench.Physics;

/// <summary>
/// The same crowd written straight against the library, as lean as it gets: plain spheres, rotation X/Z locked,
/// gravity off and height held in the post-sub-step callback, velocities set before every step. No events, no
/// transforms: the floor our adapter is measured against.
/// </summary>
internal sealed class RawCrowd : IDisposable
{
    private readonly World _world;
    private readonly RigidBody[] _bodies;
    private readonly float[] _heights;
    private readonly bool _turning;

    /// <param name="count">Number of spheres.</param>
    /// <param name="turning">Turn every sphere to face its push before every step, through the orientation setter.</param>
    public RawCrowd(int count, bool turning = false)
    {
        _turning = turning;
        _world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        var floor = _world.CreateRigidBody();
        float size = CrowdLayout.FloorSize(count);
        floor.AddShape(new BoxShape(size, 1, size));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;

        var starts = CrowdLayout.Starts(count);
        _bodies = new RigidBody[count];
        _heights = new float[count];
        for (int i = 0; i < count; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new SphereShape(CrowdLayout.Radius));
            body.Position = new JVector(starts[i].X, CrowdLayout.Radius, starts[i].Z);
            body.AllowedMotion = MotionAxes.All & ~MotionAxes.AngularX & ~MotionAxes.AngularZ;
            body.AffectedByGravity = false;
            body.Damping = (0f, 0.005f);
            body.SetMassInertia(1f);
            _bodies[i] = body;
            _heights[i] = CrowdLayout.Radius;
        }
        _world.PostSubStep += HoldHeights;
    }

    private void HoldHeights(TimeStep step)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            ref var data = ref _bodies[i].Data;
            data.Position.Y = _heights[i];
            data.Velocity.Y = 0;
        }
    }

    /// <summary>One step: velocities towards the centre (and, turning, the facing), then the simulation.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            var p = _bodies[i].Position;
            var at = new Vector3(p.X, p.Y, p.Z);
            var v = CrowdLayout.Push(at);
            _bodies[i].Velocity = new JVector(v.X, v.Y, v.Z);
            if (!_turning) continue;
            var q = CrowdLayout.Facing(at);
            _bodies[i].Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        }
        _world.Step(dt, false);
    }

    /// <summary>How far the crowd has gathered (mean distance from the centre), to check both runs do the same.</summary>
    public float Spread()
    {
        double sum = 0;
        foreach (var b in _bodies) sum += MathF.Sqrt(b.Position.X * b.Position.X + b.Position.Z * b.Position.Z);
        return (float)(sum / _bodies.Length);
    }

    public void Dispose() => _world.Dispose();
}
