using Jitter2;
using Jitter2.Dynamics;

namespace CannonClash.Platform;

/// <summary>
/// Colliders joining and leaving the simulation. An enabled collider waits until the next step, then attaches to the
/// nearest registered body on its object or an ancestor (a compound body), stands alone as a static body, or, as a
/// trigger, is tracked for overlaps. Taking one out happens at once.
/// </summary>
internal sealed class ColliderRegistry
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<BodyEntry> _statics = new();
    private readonly List<Collider> _pending = new();

    public ColliderRegistry(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    /// <summary>Static colliders in the simulation.</summary>
    public IReadOnlyList<BodyEntry> Statics => _statics;

    /// <summary>Lets a collider wait to be attached before the next step (once, however often it is asked).</summary>
    public void Enqueue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>
    /// Takes a collider out of the simulation; with <paramref name="rehome"/> it waits to be attached again. Without,
    /// the shape of a collider leaving a body that stays simulated is parked on that body.
    /// </summary>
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
                    BodyRegistry.SwapRemove(_statics, entry);
                }
                else
                {
                    if (rehome || !_physics.Parking.Enabled) entry.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                    else _physics.Parking.ParkShape(entry, c.Shape!);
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
    public Rigidbody? OwnerFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (BodyOn(t) is { } rb) return rb;
        return null;
    }

    /// <summary>The body registered with this world on <paramref name="t"/>'s own object, or null.</summary>
    public Rigidbody? BodyOn(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody { Entry: not null } rb && rb.World == _physics) return rb;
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
        if (c.Attached || c.Faulted || c.World != _physics || !c.IsActiveAndEnabled) return;
        var rb = OwnerFor(c);
        if (rb is { Faulted: true })
        {
            c.Faulted = true;
            return;
        }
        c.Shape ??= ColliderGeometry.CreateShape(c);
        c.Stamp = c.Transform.ChangeStamp;
        c.ShapeBelow = long.MinValue;
        c.OwnerCheckedAt = _physics.Sync.OwnersVersion;
        c.GeometryDirty = false;
        // A parked shape is taken back by the body it is parked on; anywhere else it leaves that body first.
        bool takenBack = c.Shape.ParkedIn == _physics && _physics.Parking.TakeBackShape(c.Shape, c.IsTrigger ? null : rb?.Entry?.Body);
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
            try
            {
                if (takenBack) _world.DynamicTree.Update(c.Shape, _physics.Registry.StepLength);
                else entry.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            catch (Exception ex) when (PhysicsFaults.IsContained(ex))
            {
                LeaveOut(c, ex);
                return;
            }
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
            try
            {
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            catch (Exception ex) when (PhysicsFaults.IsContained(ex))
            {
                _world.Remove(body);
                LeaveOut(c, ex);
                return;
            }
            entry.Colliders.Add(c);
            entry.Index = _statics.Count;
            _statics.Add(entry);
        }
        c.Owner = entry;
        c.Attached = true;
    }

    /// <summary>The library refused the collider's shape: log it and keep it out until it is enabled again.</summary>
    private void LeaveOut(Collider c, Exception fault)
    {
        PhysicsFaults.Report(_physics, c, fault);
        c.Faulted = true;
    }

    /// <summary>Takes out the colliders left of an unloaded scene (they normally left on their own).</summary>
    public void DropScene(Scene scene)
    {
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i].StaticCollider!;
            if (Gone(c, scene)) _physics.ColliderDisabled(c);
        }
        var triggers = _physics.Triggers.All;
        for (int i = triggers.Count - 1; i >= 0; i--)
            if (i < triggers.Count && Gone(triggers[i], scene)) _physics.ColliderDisabled(triggers[i]);
        _pending.RemoveAll(c => Gone(c, scene));
    }

    private static bool Gone(Collider c, Scene scene) => c.IsDestroyed || c.SceneObject.Scene == scene || c.SceneObject.Scene == null;

    /// <summary>The world is going away: every collider forgets it.</summary>
    public void Forget()
    {
        foreach (var entry in _statics) ForgetCollider(entry.StaticCollider!);
        foreach (var c in _physics.Triggers.All) ForgetCollider(c);
        foreach (var c in _pending) ForgetCollider(c);
        _statics.Clear();
        _pending.Clear();
    }

    internal static void ForgetCollider(Collider c)
    {
        c.World = null;
        c.Owner = null;
        c.Attached = false;
        c.Pending = false;
        c.TriggerIndex = -1;
        c.OverlapCount = 0;
    }
}
