using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// Keeps the set of simulated bodies in step with the components: bodies join and leave, colliders attach to the
/// nearest body above them (compound bodies) or stand alone as static bodies, and body properties write through.
/// Structural changes of colliders wait for the next step; property changes apply at once.
/// </summary>
internal sealed class BodyRegistry
{
    private const float DefaultAngularDamping = 0.005f;

    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<BodyEntry> _statics = new();
    private readonly List<BodyEntry> _frozen = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _scratch = new();
    private float _dampingDt = 0.02f;

    public BodyRegistry(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    /// <summary>Rigid body components in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Bodies => _bodies;

    /// <summary>Static colliders in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Statics => _statics;

    /// <summary>Bodies with frozen position axes.</summary>
    public IReadOnlyList<BodyEntry> Frozen => _frozen;

    /// <summary>The step length damping is worked out for.</summary>
    public float StepLength => _dampingDt;

    /// <summary>The smallest mass a body is given (level data may say zero).</summary>
    public const float MinimumMass = 1e-6f;

    // ---- bodies ---------------------------------------------------------------------------------------------

    public void RegisterBody(Rigidbody rb)
    {
        if (rb.Entry != null) return;
        var body = _world.CreateRigidBody();
        var entry = new BodyEntry(body, rb.Transform, rb, null);
        rb.World = _physics;
        rb.Entry = entry;
        entry.Index = _bodies.Count;
        _bodies.Add(entry);
        body.BeginCollide += _physics.Events.BeginCollideHandler;

        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        entry.FrameStamp = t.ChangeStamp;
        entry.ParentStamp = t.Parent?.ChangeStamp ?? 0;
        entry.PulledPosition = body.Position;
        entry.PulledOrientation = body.Orientation;

        body.EnableCcd = rb.ContinuousCollision;
        body.SetMassInertia(MathF.Max(rb.Mass, MinimumMass));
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
            if (c.Attached && c.Owner != entry && OwnerFor(c) == rb) Detach(c, rehome: true);
        }
        _scratch.Clear();
    }

    public void UnregisterBody(Rigidbody rb)
    {
        var entry = rb.Entry;
        if (entry == null) return;
        var body = entry.Body;
        if (body.MotionType == MotionType.Dynamic)
        {
            rb.StoredVelocity = body.Velocity.ToNumerics();
            rb.StoredAngularVelocity = body.AngularVelocity.ToNumerics();
        }
        for (int i = 0; i < entry.Colliders.Count; i++) Release(entry.Colliders[i]);
        entry.Colliders.Clear();
        _physics.Triggers.ForEachOwnedBy(entry, Release);
        body.BeginCollide -= _physics.Events.BeginCollideHandler;
        SetFrozen(entry, RigidbodyConstraints.None); // reads the body's position: before it leaves the world
        _world.Remove(body);
        SwapRemove(_bodies, entry);
        rb.Entry = null;
        rb.World = null;
    }

    /// <summary>A collider of a removed body: waits to be attached again if it stays in the simulation.</summary>
    private void Release(Collider c)
    {
        if (c.TriggerIndex >= 0) _physics.Triggers.Remove(c);
        c.Attached = false;
        c.Owner = null;
        if (c.IsActiveAndEnabled) Enqueue(c);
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
        entry.FrozenPosition = entry.Body.Position;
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
        float linear = Math.Clamp(entry.Component!.Drag * _dampingDt, 0f, 1f);
        entry.Body.Damping = (linear, DefaultAngularDamping);
    }

    /// <summary>Damping is per step: follow a change of the step length.</summary>
    public void SetStepLength(float dt)
    {
        if (dt == _dampingDt) return;
        _dampingDt = dt;
        foreach (var e in _bodies) ApplyDamping(e);
    }

    // ---- colliders ------------------------------------------------------------------------------------------

    public void Enqueue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Takes a collider out of the simulation; with <paramref name="rehome"/> it waits to be attached again.</summary>
    public void Detach(Collider c, bool rehome)
    {
        if (c.Attached)
        {
            if (c.TriggerIndex >= 0) _physics.Triggers.Remove(c);
            else if (c.Owner is { } entry)
            {
                if (entry.IsStatic)
                {
                    _world.Remove(entry.Body);
                    SwapRemove(_statics, entry);
                }
                else
                {
                    entry.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                    entry.Colliders.Remove(c);
                    entry.MassDirty = true;
                }
            }
            c.Attached = false;
            c.Owner = null;
        }
        if (rehome) Enqueue(c);
    }

    /// <summary>The nearest registered body on the collider's object or an ancestor.</summary>
    private Rigidbody? OwnerFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Entry: not null } rb && rb.World == _physics) return rb;
        }
        return null;
    }

    /// <summary>Attaches every collider that waits (before a step).</summary>
    public void AttachPending()
    {
        for (int i = 0; i < _pending.Count; i++) Attach(_pending[i]);
        _pending.Clear();
    }

    private void Attach(Collider c)
    {
        c.Pending = false;
        if (c.Attached || c.World != _physics || !c.IsActiveAndEnabled) return;
        var rb = OwnerFor(c);
        c.Shape ??= ColliderGeometry.CreateShape(c);
        c.Stamp = c.Transform.ChangeStamp;
        c.GeometryDirty = false;
        if (c.IsTrigger)
        {
            c.Owner = rb?.Entry;
            c.Attached = true;
            _physics.Triggers.Add(c);
            return;
        }
        BodyEntry entry;
        if (rb != null)
        {
            entry = rb.Entry!;
            ColliderGeometry.Compute(c, entry.Frame, out var offset, out var rotation, out var size);
            c.Shape.SetGeometry(offset, rotation, size);
            entry.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            entry.Colliders.Add(c);
            entry.MassDirty = true;
        }
        else
        {
            var body = _world.CreateRigidBody();
            entry = new BodyEntry(body, c.Transform, null, c);
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            entry.FrameStamp = c.Transform.ChangeStamp;
            ColliderGeometry.Compute(c, entry.Frame, out var offset, out var rotation, out var size);
            c.Shape.SetGeometry(offset, rotation, size);
            body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            entry.Colliders.Add(c);
            entry.Index = _statics.Count;
            _statics.Add(entry);
        }
        c.Owner = entry;
        c.Attached = true;
    }

    /// <summary>Drops whatever is left of an unloaded scene (its components normally left on their own).</summary>
    public void DropScene(Scene scene)
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].Component is { } rb && (rb.IsDestroyed || rb.SceneObject.Scene == scene || rb.SceneObject.Scene == null)) UnregisterBody(rb);
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i].StaticCollider!;
            if (c.IsDestroyed || c.SceneObject.Scene == scene || c.SceneObject.Scene == null) _physics.ColliderDisabled(c);
        }
        _pending.RemoveAll(c => c.IsDestroyed || c.SceneObject.Scene == scene || c.SceneObject.Scene == null);
    }

    private static void SwapRemove(List<BodyEntry> list, BodyEntry entry)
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
