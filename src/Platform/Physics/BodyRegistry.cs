using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// The rigid body components in the simulation: they join when enabled and leave when disabled (their colliders
/// then wait to be attached elsewhere), and their properties write through to the simulated body at once.
/// </summary>
internal sealed class BodyRegistry
{
    private const float DefaultAngularDamping = 0.005f;

    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly ColliderRegistry _colliders;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<BodyEntry> _frozen = new();
    private readonly List<Collider> _scratch = new();
    private readonly Action<Collider> _release;
    private float _dampingDt = 0.02f;

    public BodyRegistry(PhysicsWorld physics, World world, ColliderRegistry colliders)
    {
        _physics = physics;
        _world = world;
        _colliders = colliders;
        _release = Release;
    }

    /// <summary>Rigid body components in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Bodies => _bodies;

    /// <summary>Bodies with frozen position axes.</summary>
    public IReadOnlyList<BodyEntry> Frozen => _frozen;

    /// <summary>The step length damping is worked out for.</summary>
    public float StepLength => _dampingDt;

    /// <summary>The smallest mass a body is given (level data may say zero).</summary>
    public const float MinimumMass = 1e-6f;

    // ---- bodies ---------------------------------------------------------------------------------------------

    /// <summary>Bodies registered so far (a taken-back parked body counts again).</summary>
    public long Registrations { get; private set; }

    public void RegisterBody(Rigidbody rb)
    {
        if (rb.Entry != null) return;
        // A body parked when its object went inactive is taken back and set up below as a new one would be.
        var entry = _physics.Parking.TakeBack(rb);
        if (entry == null)
        {
            entry = new BodyEntry(_world.CreateRigidBody(), rb.Transform, rb, null);
            entry.Body.BeginCollide += _physics.Events.BeginCollideHandler;
        }
        var body = entry.Body;
        Registrations++;
        rb.World = _physics;
        rb.Entry = entry;
        entry.Index = _bodies.Count;
        _bodies.Add(entry);
        _physics.Parking.MakeRoom(_bodies.Capacity);

        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        entry.FrameStamp = t.ChangeStamp;
        entry.ParentStamp = t.Parent?.ChangeStamp ?? 0;
        entry.PulledPosition = body.Position;
        entry.PulledOrientation = body.Orientation;

        body.EnableCcd = rb.ContinuousCollision;
        BodyMass.Apply(body, PhysicsFaults.SafeMass(rb.Mass));
        ApplyDamping(entry);
        ApplyMotion(entry, initial: true);
        ApplyConstraints(entry);
        entry.GravityDirty = true;

        // Colliders below that now belong to this body (static until now, or attached to a body further up) move over.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.World != _physics || c.Pending) continue;
            if (c.Attached && c.Owner != entry && _colliders.OwnerFor(c) == rb) _colliders.Detach(c, rehome: true);
        }
        _scratch.Clear();
    }

    /// <summary>
    /// The library refused <paramref name="entry"/>'s body: log it and take it out with its colliders, which stay out
    /// too (rather than standing in as static colliders) until the body is enabled again.
    /// </summary>
    public void LeaveOut(BodyEntry entry, Exception fault)
    {
        var rb = entry.Component!;
        PhysicsFaults.Report(_physics, rb, fault);
        foreach (var c in entry.Colliders) c.Faulted = true;
        rb.Faulted = true;
        UnregisterBody(rb);
    }

    /// <summary>
    /// Takes the body out of the simulation. With <paramref name="mayPark"/>, a body whose object went inactive (not
    /// destroyed, not refused by the library) is parked; otherwise it leaves the library.
    /// </summary>
    public void UnregisterBody(Rigidbody rb, bool mayPark = false)
    {
        var entry = rb.Entry;
        if (entry == null) return;
        var body = entry.Body;
        bool park = mayPark && _physics.Parking.Enabled && !rb.Faulted && !rb.DestroyedFlag && !rb.SceneObject.IsDestroyed && !rb.SceneObject.ActiveInHierarchy;
        if (body.MotionType == MotionType.Dynamic)
        {
            rb.StoredVelocity = body.Velocity.ToNumerics();
            rb.StoredAngularVelocity = body.AngularVelocity.ToNumerics();
        }
        for (int i = 0; i < entry.Colliders.Count; i++) Release(entry.Colliders[i]);
        entry.Colliders.Clear();
        _physics.Triggers.ForEachOwnedBy(entry, _release);
        SetFrozen(entry, RigidbodyConstraints.None); // reads the body's position: before it leaves the world
        SwapRemove(_bodies, entry);
        rb.Entry = null;
        rb.World = null;
        if (park)
        {
            _physics.Parking.ParkBody(entry);
            return;
        }
        _physics.Parking.UnmarkShapes(body);
        body.BeginCollide -= _physics.Events.BeginCollideHandler;
        _world.Remove(body);
    }

    /// <summary>A collider of a removed body: waits to be attached again if it stays in the simulation.</summary>
    private void Release(Collider c)
    {
        if (c.TriggerIndex >= 0) _physics.Triggers.Remove(c);
        c.Attached = false;
        c.Owner = null;
        if (c.IsActiveAndEnabled) _colliders.Enqueue(c);
    }

    public void MotionChanged(Rigidbody rb)
    {
        if (rb.Entry is { } e) ApplyMotion(e, initial: false);
    }

    public void ConstraintsChanged(Rigidbody rb)
    {
        if (rb.Entry is { } e) ApplyConstraints(e);
    }

    public void MassChanged(Rigidbody rb)
    {
        if (rb.Entry is { } e) e.MassDirty = true;
    }

    public void DampingChanged(Rigidbody rb)
    {
        if (rb.Entry is { } e) ApplyDamping(e);
    }

    private static void ApplyMotion(BodyEntry entry, bool initial)
    {
        var rb = entry.Component!;
        var body = entry.Body;
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!initial && body.MotionType == want) return;
        body.MotionType = want;
        if (want == MotionType.Kinematic)
        {
            // Kinematic bodies move with their transform only.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else if (initial)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        else
        {
            // A body let go by its transform starts at rest where the transform left it.
            entry.PulledPosition = body.Position;
            entry.PulledOrientation = body.Orientation;
            entry.HasWrittenPose = false;
        }
        entry.GravityDirty = true;
    }

    private void ApplyConstraints(BodyEntry entry)
    {
        var rb = entry.Component!;
        var c = rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        entry.Body.AllowedMotion = axes;
        var position = c & RigidbodyConstraints.FreezePosition;
        bool gravity = rb.UseGravity && (position & RigidbodyConstraints.FreezePositionY) == 0;
        if (entry.Body.AffectedByGravity != gravity)
        {
            entry.Body.AffectedByGravity = gravity;
            entry.GravityDirty = true;
        }
        SetFrozen(entry, position);
    }

    private void SetFrozen(BodyEntry entry, RigidbodyConstraints axes)
    {
        if (axes == entry.FrozenAxes) return;
        entry.FrozenAxes = axes;
        if (axes != RigidbodyConstraints.None) entry.FrozenPosition = entry.Body.Position;
        if (axes != RigidbodyConstraints.None && entry.FrozenIndex < 0)
        {
            entry.FrozenIndex = _frozen.Count;
            _frozen.Add(entry);
        }
        else if (axes == RigidbodyConstraints.None && entry.FrozenIndex >= 0)
        {
            int i = entry.FrozenIndex;
            var last = _frozen[^1];
            _frozen[i] = last;
            last.FrozenIndex = i;
            _frozen.RemoveAt(_frozen.Count - 1);
            entry.FrozenIndex = -1;
        }
    }

    private void ApplyDamping(BodyEntry entry)
    {
        float linear = PhysicsFaults.SafeUnit(entry.Component!.Drag * _dampingDt);
        entry.Body.Damping = (linear, DefaultAngularDamping);
    }

    /// <summary>Damping is per step: follow a change of the step length.</summary>
    public void SetStepLength(float dt)
    {
        if (dt == _dampingDt) return;
        _dampingDt = dt;
        foreach (var e in _bodies) ApplyDamping(e);
    }

    /// <summary>Drops the bodies left of an unloaded scene (its components normally left on their own).</summary>
    public void DropScene(Scene scene)
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].Component is { } rb && (rb.IsDestroyed || rb.SceneObject.Scene == scene || rb.SceneObject.Scene == null)) UnregisterBody(rb);
    }

    /// <summary>The world is going away: every component forgets it (and keeps its body's velocities).</summary>
    public void Forget()
    {
        _physics.Parking.Forget(_bodies);
        foreach (var entry in _bodies)
        {
            var rb = entry.Component!;
            if (entry.Body.MotionType == MotionType.Dynamic)
            {
                rb.StoredVelocity = entry.Body.Velocity.ToNumerics();
                rb.StoredAngularVelocity = entry.Body.AngularVelocity.ToNumerics();
            }
            foreach (var c in entry.Colliders) ColliderRegistry.ForgetCollider(c);
            rb.Entry = null;
            rb.World = null;
        }
        _bodies.Clear();
        _frozen.Clear();
    }

    internal static void SwapRemove(List<BodyEntry> list, BodyEntry entry)
    {
        int i = entry.Index;
        if (i < 0 || i >= list.Count || list[i] != entry) return;
        var last = list[^1];
        list[i] = last;
        last.Index = i;
        list.RemoveAt(list.Count - 1);
        entry.Index = -1;
    }
}
