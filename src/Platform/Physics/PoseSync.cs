using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// The per-step traffic between transforms and the simulation. Before a step it pushes what code or tweens changed
/// (found by <see cref="Transform.ChangeStamp"/>): poses of bodies and static colliders, shapes whose size, centre
/// or placement changed, and gravity the library would otherwise apply one step late. During the step it holds
/// frozen position axes after every sub-step. After the step it writes dynamic poses back into the transforms and
/// records their stamps, so they are not pushed back.
/// </summary>
internal sealed class PoseSync
{
    private readonly BodyRegistry _registry;
    private readonly ColliderRegistry _colliders;
    private readonly World _world;
    private readonly List<Collider> _moved = new();
    private readonly List<(BodyEntry Entry, Exception Fault)> _refused = new();
    private readonly List<RigidBody> _cleared = new(); // bodies whose saved contacts go before the step
    private int[] _turnMarks = [];
    private int _turnPass;
    private bool _gravityChanged;
    private long _quietAt = -1;
    private int _quietThread = -1;
    private bool _nested;
    private long _nestedAt = -1;

    private readonly PhysicsWorld _physics;

    public PoseSync(PhysicsWorld physics, BodyRegistry registry, ColliderRegistry colliders, World world)
    {
        _physics = physics;
        _registry = registry;
        _colliders = colliders;
        _world = world;
        world.PostSubStep += HoldFrozenAxes;
    }

    /// <summary>Whether turns that leave every bound as it was skip the library's bounds update (tests compare both ways).</summary>
    internal bool TurnsInPlace { get; set; } = true;

    /// <summary>
    /// From this many bodies turned in place or reshaped in one push on, their saved contacts are discarded in one pass
    /// over the simulation's contacts instead of body by body (the same contacts either way; tests set both ends).
    /// </summary>
    internal int ClearContactsTogetherFrom { get; set; } = 256;

    /// <summary>
    /// Grows whenever a collider may have come to belong to another body: an object changed parent anywhere, or a
    /// body registered. While it holds, a collider found on its body before is still on it.
    /// </summary>
    public long OwnersVersion => Transform.ParentingVersion + _registry.Registrations;

    /// <summary>World gravity changed: every body's velocity change for the next step is stale.</summary>
    public void GravityChanged() => _gravityChanged = true;

    /// <summary>Before a step: attach waiting colliders, push moved transforms, changed shapes and gravity.</summary>
    public void PushAll()
    {
        _colliders.AttachPending();
        _physics.Parking.SettleTakenBack();
        bool gravityChanged = _gravityChanged;
        _gravityChanged = false;
        // Nothing that a push copies changed since the last pull (a frame's second step): every stamp is as recorded.
        if (!gravityChanged && Quiet) return;
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var entry = bodies[i];
            if (!TryPush(entry)) continue;
            if (gravityChanged || entry.GravityDirty) RefreshGravity(entry);
        }
        var statics = _colliders.Statics;
        for (int i = 0; i < statics.Count; i++) TryPush(statics[i]);
        if (_cleared.Count > 0) ClearSavedContacts();
        if (_refused.Count > 0) LeaveOutRefused();

        // Colliders whose objects were moved to under another body (or out from under theirs) change bodies.
        if (_moved.Count == 0) return;
        foreach (var c in _moved) _colliders.Detach(c, rehome: true);
        _moved.Clear();
        _colliders.AttachPending();
    }

    /// <summary>Pushes one body; a body the library refuses is noted, to be left out once the loop is done.</summary>
    private bool TryPush(BodyEntry entry)
    {
        try
        {
            Push(entry);
            return true;
        }
        catch (Exception ex) when (PhysicsFaults.IsContained(ex))
        {
            _refused.Add((entry, ex));
            return false;
        }
    }

    private void LeaveOutRefused()
    {
        foreach (var (entry, fault) in _refused)
        {
            if (entry.Component != null) _registry.LeaveOut(entry, fault);
            else if (entry.StaticCollider is { } c)
            {
                PhysicsFaults.Report(_physics, c, fault);
                _physics.ColliderDisabled(c);
                c.Faulted = true;
            }
        }
        _refused.Clear();
    }

    private void Push(BodyEntry entry)
    {
        var t = entry.Frame;
        var body = entry.Body;
        var parent = t.Parent;
        long parentStamp = parent?.ChangeStamp ?? 0;
        long stamp = t.OwnStamp + parentStamp;
        if (stamp != entry.FrameStamp)
        {
            bool moved = true, turned = true;
            if (entry.HasWrittenPose && parentStamp == entry.ParentStamp)
            {
                // Only what code changed since the last sync goes in: a turn alone keeps the simulated position.
                moved = t.LocalPosition != entry.WrittenLocalPosition;
                turned = t.LocalRotation != entry.WrittenLocalRotation;
            }
            bool placed = false;
            if (moved)
            {
                var p = t.Position.ToJ();
                if (p != body.Position)
                {
                    body.Position = p;
                    entry.FrozenPosition = p;
                    placed = true;
                }
            }
            if (turned)
            {
                var q = t.Rotation.ToJ();
                if (q != body.Orientation)
                {
                    if (!placed && TurnsInPlace && BoundsIgnoreTurn(body, q)) TurnInPlace(body, q);
                    else body.Orientation = q;
                }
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
        long owners = -1;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // One walk up from the collider gives both its stamp and the part of it below the body (see below).
            bool underBody = c.Transform.TryStampBelow(t, out long below);
            long cs = underBody ? below + stamp : below;
            if (cs == c.Stamp && !c.GeometryDirty) continue;
            if (cs != c.Stamp)
            {
                // Only a re-parenting or a new body can hand the collider to another body.
                if (owners < 0) owners = OwnersVersion;
                if (c.OwnerCheckedAt != owners)
                {
                    if (_colliders.OwnerFor(c) != entry.Component)
                    {
                        _moved.Add(c);
                        continue;
                    }
                    c.OwnerCheckedAt = owners;
                }
            }
            c.Stamp = cs;
            bool geometryDirty = c.GeometryDirty;
            c.GeometryDirty = false;
            // The shape in the body's frame depends on the collider's values, the objects from it up to the body and
            // the scales above: a body that only moved or turned leaves it as it was.
            var scale = t.LossyScale;
            if (underBody)
            {
                if (!geometryDirty && below == c.ShapeBelow && scale == c.ShapeScale) continue;
                c.ShapeBelow = below;
                c.ShapeScale = scale;
            }
            else c.ShapeBelow = long.MinValue;
            ColliderGeometry.Compute(c, entry.Frame, out var offset, out var rotation, out var size);
            if (!c.Shape!.SetGeometry(offset, rotation, size)) continue;
            RefreshProxy(c.Shape);
            reshaped = true;
        }
        if (reshaped)
        {
            // A stale contact of the old shape would push the new one (a shrunk sphere got lifted).
            _cleared.Add(body);
            body.SetActivationState(true);
            if (!entry.IsStatic) entry.MassDirty = true;
        }
        if (entry.MassDirty)
        {
            entry.MassDirty = false;
            BodyMass.Apply(body, PhysicsFaults.SafeMass(entry.Component!.Mass));
        }
    }

    /// <summary>
    /// Brings a reshaped collider's broad-phase entry up to date. While the library tracks the entry as moving and
    /// its new bounds still lie inside the room the tree keeps around it, the tree stays as it is: the library's own
    /// pass in the step finds nothing to move, and the pairs the tree holds still cover every contact (a soldier
    /// that grows a little each step would otherwise be taken out of the tree and put back every step). Otherwise
    /// the entry is taken out and put back at once.
    /// </summary>
    private void RefreshProxy(ColliderShape shape)
    {
        var tree = _world.DynamicTree;
        if (tree.IsActive(shape) && tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) return;
        tree.Update(shape);
    }

    /// <summary>
    /// Whether turning <paramref name="body"/> from its orientation to <paramref name="to"/> leaves the bounds of
    /// every shape exactly as they are: both orientations turn about the vertical axis only, and every shape is a
    /// sphere centred on the body's vertical axis, so each centre (and box) stays bit for bit where it was.
    /// </summary>
    private static bool BoundsIgnoreTurn(RigidBody body, in JQuaternion to)
    {
        var from = body.Orientation;
        if (from.X != 0 || from.Z != 0 || to.X != 0 || to.Z != 0) return false;
        var shapes = body.Shapes;
        if (shapes.Count == 0) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is not SphereColliderShape { Offset: { X: 0, Z: 0 } }) return false;
        return true;
    }

    /// <summary>
    /// Turns a body whose bounds do not change (see <see cref="BoundsIgnoreTurn"/>) without the orientation setter's
    /// bounds and broad-phase update, one per body per step; its saved contacts are discarded as the setter does, once
    /// every body is pushed (<see cref="ClearSavedContacts"/>: nothing in between steps the simulation).
    /// </summary>
    private void TurnInPlace(RigidBody body, in JQuaternion to)
    {
        body.Data.Orientation = to;
        _cleared.Add(body);
    }

    /// <summary>
    /// Discards the saved contacts of every body turned in place or reshaped by this push. A few bodies do it one by
    /// one; a crowd marks its bodies and clears every contact of the simulation that holds a marked body in one pass,
    /// which reads the contacts in their order in memory instead of each body's set of them (a soldier's contacts are
    /// most often another turned soldier's too).
    /// </summary>
    private void ClearSavedContacts()
    {
        try
        {
            if (_cleared.Count < ClearContactsTogetherFrom)
            {
                for (int i = 0; i < _cleared.Count; i++) _cleared[i].ClearContactCache();
                return;
            }
            var data = _world.RawData;
            int bodies = data.RigidBodies.Length;
            if (_turnMarks.Length < bodies) _turnMarks = new int[Math.Max(bodies, _turnMarks.Length * 2)];
            if (++_turnPass == int.MaxValue)
            {
                Array.Clear(_turnMarks);
                _turnPass = 1;
            }
            var marks = _turnMarks;
            int pass = _turnPass;
            for (int i = 0; i < _cleared.Count; i++) marks[_cleared[i].Data._index] = pass;
            var contacts = data.Contacts;
            for (int i = 0; i < contacts.Length; i++)
            {
                ref var contact = ref contacts[i];
                if (marks[contact.Body1.Data._index] == pass || marks[contact.Body2.Data._index] == pass) contact.UsageMask = 0;
            }
        }
        finally
        {
            _cleared.Clear();
        }
    }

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
        float substepDt = _registry.StepLength / _world.SubstepCount;
        data.DeltaVelocity = body.AffectedByGravity ? _world.Gravity * substepDt : JVector.Zero;
    }

    /// <summary>Holds frozen position axes after every sub-step (called inside the step, on the stepping thread).</summary>
    private void HoldFrozenAxes(TimeStep step)
    {
        var list = _registry.Frozen;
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

    /// <summary>
    /// Whether no transform, shape, mass or gravity flag changed on this thread since the end of the last pull, and no
    /// body hangs below another (whose pull would have moved it without its stamps being recorded): then every stamp
    /// a push compares is as the pull or the push before left it, and the push would change nothing.
    /// </summary>
    private bool Quiet =>
        _quietThread == Environment.CurrentManagedThreadId && Transform.ThreadChanges == _quietAt && _refused.Count == 0 && !HasNestedBodies();

    /// <summary>Whether some body's transform lies below another body's (worked out again after a re-parenting or a new body).</summary>
    private bool HasNestedBodies()
    {
        long version = OwnersVersion;
        if (version == _nestedAt) return _nested;
        _nestedAt = version;
        _nested = false;
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count && !_nested; i++)
            for (var t = bodies[i].Frame.Parent; t != null && !_nested; t = t.Parent)
                _nested = _colliders.BodyOn(t) != null;
        return _nested;
    }

    /// <summary>After a step: write the poses of dynamic bodies into their transforms.</summary>
    public void PullAll()
    {
        try
        {
            PullChanged();
        }
        finally
        {
            _quietAt = Transform.ThreadChanges;
            _quietThread = Environment.CurrentManagedThreadId;
        }
    }

    private void PullChanged()
    {
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var entry = bodies[i];
            ref var data = ref entry.Body.Data;
            if (data.MotionType != MotionType.Dynamic) continue;
            if (data.Position == entry.PulledPosition && data.Orientation == entry.PulledOrientation) continue;
            entry.PulledPosition = data.Position;
            entry.PulledOrientation = data.Orientation;

            var t = entry.Frame;
            var parent = t.Parent;
            var position = data.Position.ToNumerics();
            var rotation = data.Orientation.ToNumerics();
            // Through the parent, if any (which also copes with a parent scaled to zero).
            t.SetPositionAndRotation(position, rotation);
            entry.WrittenLocalPosition = t.LocalPosition;
            entry.WrittenLocalRotation = t.LocalRotation;
            entry.HasWrittenPose = true;
            long parentStamp = parent?.ChangeStamp ?? 0;
            long stamp = t.OwnStamp + parentStamp;
            entry.FrameStamp = stamp;
            entry.ParentStamp = parentStamp;
            var colliders = entry.Colliders;
            for (int k = 0; k < colliders.Count; k++) colliders[k].Stamp = colliders[k].Transform.StampBelow(t, stamp);
        }
    }
}
