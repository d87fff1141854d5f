using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// Keeps the simulated bodies in step with the components: registration and removal, compound bodies, the push of
/// moved transforms before a step, the pull of dynamic poses after it, and the hold of frozen position axes.
/// </summary>
internal sealed class BodyRegistry
{
    private const float DefaultAngularDamping = 0.005f;
    private const float MinimumMass = 1e-6f;

    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<BodyEntry> _statics = new();
    private readonly List<BodyEntry> _frozen = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _scratch = new();
    private float _dampingDt = 0.02f;
    private bool _gravityChanged;

    public BodyRegistry(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
        world.PostSubStep += HoldFrozenAxes;
    }

    /// <summary>Rigid body components in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Bodies => _bodies;

    /// <summary>Static colliders in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Statics => _statics;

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
        _world.Remove(body);
        SwapRemove(_bodies, entry);
        SetFrozen(entry, RigidbodyConstraints.None);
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

    /// <summary>World gravity changed: every body's velocity change for the next step is stale.</summary>
    public void GravityChanged() => _gravityChanged = true;

    /// <summary>
    /// The library works out a body's gravity for a step at the end of the step before, so a change of gravity (or
    /// of whether a body feels it, or a new body) would show one step late: redo that part before stepping.
    /// </summary>
    private void RefreshGravity(BodyEntry entry)
    {
        entry.GravityDirty = false;
        var body = entry.Body;
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic) return;
        float substepDt = _dampingDt / _world.SubstepCount;
        data.DeltaVelocity = body.AffectedByGravity ? _world.Gravity * substepDt : JVector.Zero;
    }

    /// <summary>Damping is per step: follow a change of the step length.</summary>
    public void SetStepLength(float dt)
    {
        if (dt == _dampingDt) return;
        _dampingDt = dt;
        foreach (var e in _bodies) ApplyDamping(e);
    }

    /// <summary>Holds frozen position axes after every sub-step (called inside the step, on the stepping thread).</summary>
    private void HoldFrozenAxes(TimeStep step)
    {
        var list = _frozen;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            ref var data = ref e.Body.Data;
            if (data.MotionType != MotionType.Dynamic) continue;
            var axes = e.FrozenAxes;
            if ((axes & RigidbodyConstraints.FreezePositionX) != 0) { data.Position.X = e.FrozenPosition.X; data.Velocity.X = 0; }
            if ((axes & RigidbodyConstraints.FreezePositionY) != 0) { data.Position.Y = e.FrozenPosition.Y; data.Velocity.Y = 0; }
            if ((axes & RigidbodyConstraints.FreezePositionZ) != 0) { data.Position.Z = e.FrozenPosition.Z; data.Velocity.Z = 0; }
        }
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

    // ---- the step -------------------------------------------------------------------------------------------

    /// <summary>Before a step: attach waiting colliders, push moved transforms and changed shapes.</summary>
    public void PushAll()
    {
        for (int i = 0; i < _pending.Count; i++) Attach(_pending[i]);
        _pending.Clear();
        bool gravityChanged = _gravityChanged;
        _gravityChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var entry = _bodies[i];
            Push(entry);
            if (gravityChanged || entry.GravityDirty) RefreshGravity(entry);
        }
        for (int i = 0; i < _statics.Count; i++) Push(_statics[i]);
    }

    private void Push(BodyEntry entry)
    {
        var t = entry.Frame;
        var body = entry.Body;
        long stamp = t.ChangeStamp;
        if (stamp != entry.FrameStamp)
        {
            var parent = t.Parent;
            long parentStamp = parent?.ChangeStamp ?? 0;
            bool moved = true, turned = true;
            if (entry.HasWrittenPose && parentStamp == entry.ParentStamp)
            {
                // Only what code changed since the last pull goes in: a turn alone keeps the simulated position.
                moved = t.LocalPosition != entry.WrittenLocalPosition;
                turned = t.LocalRotation != entry.WrittenLocalRotation;
            }
            if (moved)
            {
                var p = t.Position.ToJ();
                if (p != body.Position)
                {
                    body.Position = p;
                    entry.FrozenPosition = p;
                }
            }
            if (turned)
            {
                var q = t.Rotation.ToJ();
                if (q != body.Orientation) body.Orientation = q;
            }
            entry.FrameStamp = stamp;
            entry.ParentStamp = parentStamp;
            entry.PulledPosition = body.Position;
            entry.PulledOrientation = body.Orientation;
            entry.WrittenLocalPosition = t.LocalPosition;
            entry.WrittenLocalRotation = t.LocalRotation;
            entry.HasWrittenPose = true;
        }

        bool reshaped = false;
        var colliders = entry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            long cs = c.Transform.ChangeStamp;
            if (cs == c.Stamp && !c.GeometryDirty) continue;
            c.Stamp = cs;
            c.GeometryDirty = false;
            ColliderGeometry.Compute(c, entry.Frame, out var offset, out var rotation, out var size);
            if (!c.Shape!.SetGeometry(offset, rotation, size)) continue;
            _world.DynamicTree.Update(c.Shape);
            reshaped = true;
        }
        if (reshaped)
        {
            // A stale contact of the old shape would push the new one (a shrunk sphere got lifted).
            body.ClearContactCache();
            body.SetActivationState(true);
            if (!entry.IsStatic) entry.MassDirty = true;
        }
        if (entry.MassDirty)
        {
            entry.MassDirty = false;
            body.SetMassInertia(MathF.Max(entry.Component!.Mass, MinimumMass));
        }
    }

    /// <summary>After a step: write the poses of dynamic bodies into their transforms.</summary>
    public void PullAll()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var entry = _bodies[i];
            ref var data = ref entry.Body.Data;
            if (data.MotionType != MotionType.Dynamic) continue;
            if (data.Position == entry.PulledPosition && data.Orientation == entry.PulledOrientation) continue;
            entry.PulledPosition = data.Position;
            entry.PulledOrientation = data.Orientation;

            var t = entry.Frame;
            var parent = t.Parent;
            var position = data.Position.ToNumerics();
            var rotation = data.Orientation.ToNumerics();
            if (parent == null)
            {
                t.LocalPosition = position;
                t.LocalRotation = rotation;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                t.LocalPosition = Vector3.Transform(position, inverse);
                t.LocalRotation = Quaternion.Conjugate(parent.Rotation) * rotation;
            }
            entry.WrittenLocalPosition = t.LocalPosition;
            entry.WrittenLocalRotation = t.LocalRotation;
            entry.HasWrittenPose = true;
            entry.FrameStamp = t.ChangeStamp;
            entry.ParentStamp = parent?.ChangeStamp ?? 0;
            var colliders = entry.Colliders;
            for (int k = 0; k < colliders.Count; k++) colliders[k].Stamp = colliders[k].Transform.ChangeStamp;
        }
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
