using System.Diagnostics;
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Bench.Physics;

/// <summary>
/// The crowd as the game builds it, through the engine: each ball a root object with a rigid body (position Y and
/// rotation X/Z frozen), its sphere on a first child with the centre raised by the radius, a component that sets the
/// velocity in every fixed update and one that counts contact begins. One frame is one fixed step.
/// </summary>
internal sealed class EngineCrowd : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly PhysicsWorld _physics;
    private readonly List<Rigidbody> _bodies = new();
    private long _insideTicks;
    private long _insideBytes;
    private long _stepStartTicks;
    private long _stepStartBytes;

    /// <param name="count">Number of balls.</param>
    /// <param name="parented">Put the balls under a container object, as a ground keeps its crowd.</param>
    /// <param name="turning">Turn every ball to face its push in every fixed update, as marching soldiers turn.</param>
    /// <param name="setterTurns">Push every turn through the library's orientation setter (the adapter's older way).</param>
    public EngineCrowd(int count, bool parented = false, bool turning = false, bool setterTurns = false)
    {
        _host = new HeadlessHost { FrameDuration = 0.02 };
        _physics = PhysicsWorld.Attach(_host.Engine);
        _physics.Sync.TurnsInPlace = !setterTurns;
        _host.StartWith(scene =>
        {
            float size = CrowdLayout.FloorSize(count);
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
            var container = parented ? scene.CreateObject("Balls").Transform : null;
            foreach (var start in CrowdLayout.Starts(count))
            {
                var root = scene.CreateObject("Ball", container);
                root.Transform.Position = start;
                var rb = root.AddComponent<Rigidbody>();
                rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                root.AddComponent<CrowdPusher>().Turning = turning;
                root.AddComponent<ContactCounter>();
                var body = scene.CreateObject("Body", root.Transform);
                var sphere = body.AddComponent<SphereCollider>();
                sphere.Radius = CrowdLayout.Radius;
                sphere.Center = new Vector3(0, CrowdLayout.Radius, 0);
                _bodies.Add(rb);
            }
        });
        // Time and bytes spent inside the library's step, to tell our share of a frame from its share.
        _physics.Simulation.PreStep += _ =>
        {
            _stepStartTicks = Stopwatch.GetTimestamp();
            _stepStartBytes = GC.GetAllocatedBytesForCurrentThread();
        };
        _physics.Simulation.PostStep += _ =>
        {
            _insideTicks += Stopwatch.GetTimestamp() - _stepStartTicks;
            _insideBytes += GC.GetAllocatedBytesForCurrentThread() - _stepStartBytes;
        };
    }

    /// <summary>Runs one frame (one fixed step with its fixed updates, push, step, pull and events).</summary>
    public void Frame() => _host.Step();

    /// <summary>Clears the inside-the-library counters.</summary>
    public void ResetInside()
    {
        _insideTicks = 0;
        _insideBytes = 0;
    }

    public TimeSpan InsideTime => Stopwatch.GetElapsedTime(0, _insideTicks);

    public long InsideBytes => _insideBytes;

    public int Contacts => ContactCounter.Total;

    public float Spread()
    {
        double sum = 0;
        foreach (var b in _bodies)
        {
            var p = b.Position;
            sum += MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        }
        return (float)(sum / _bodies.Count);
    }

    public void Dispose() => _physics.Dispose();
}

/// <summary>Sets its body's velocity towards the centre every fixed step, and with <see cref="Turning"/> faces it (what marching soldiers do).</summary>
internal sealed class CrowdPusher : Component
{
    private Rigidbody _body = null!;

    public bool Turning;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        _body.Velocity = CrowdLayout.Push(p);
        if (Turning) Transform.Rotation = CrowdLayout.Facing(p);
    }
}

/// <summary>Counts the contact begins its ball is told of, so the event path is part of every frame.</summary>
internal sealed class ContactCounter : Component
{
    public static int Total;

    protected internal override void OnContactBegin(Contact contact)
    {
        if (contact.Other != null) Total++;
    }
}
