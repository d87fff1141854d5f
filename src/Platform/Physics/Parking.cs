using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// Bodies and shapes kept in the library while their objects are inactive. Taking a body out of the library and
/// making a new one later costs allocations on our side of the step (the library's island bookkeeping as its
/// contacts go, its pair table shrinking as its pairs go, its lists regrowing); a parked body instead stays in the
/// world and in the broad phase where it was, asleep (not integrated, its tree entries not moved), and the broad
/// phase pairs no parked shape with anything. A shape of a body that stays simulated is parked the same way when its
/// collider is disabled.
/// </summary>
/// <remarks>
/// Parked bodies are out of every list of the world (counts, pose traffic, events); enabling the rigid body again
/// in the same world takes its parked body back and sets it up as a new one. Destroying it, unloading its scene or
/// disposing of the world removes it from the library for good. The contacts of a parked shape are emptied at once
/// (they push nothing from then on) and the library drops them itself within two steps, as it drops every contact
/// that has come apart; a parked body falls asleep after that, once nothing connects it to other bodies.
/// </remarks>
internal sealed class Parking
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<BodyEntry> _reused = new();
    private readonly List<BodyEntry> _falling = new();
    private readonly List<Arbiter> _arbiters = new();
    private int _shapes;

    /// <summary>Steps a parked body waits for the library to drop its contacts.</summary>
    private const int StepsToLetGo = 4;

    public Parking(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
        // Set while the tree is empty, so the library builds no pair table anew.
        world.DynamicTree.Filter = Pairs;
    }

    /// <summary>Whether leaving bodies and shapes are parked (true) or removed from the library (tests compare both ways).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Parked bodies.</summary>
    public IReadOnlyList<BodyEntry> Bodies => _bodies;

    /// <summary>Parked shapes (of parked bodies and of simulated ones).</summary>
    public int ShapeCount => _shapes;

    /// <summary>
    /// The broad phase's pair test (may run on worker threads; reads only): the library's own (no pair of shapes of
    /// one body), and no pair with a parked shape. It decides which pairs the tree records and which recorded pairs
    /// reach the narrow phase, so a parked shape makes no contact, also not through continuous detection.
    /// </summary>
    private static bool Pairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return a.RigidBody != b.RigidBody && a.ParkedIn == null && b.ParkedIn == null;
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    // ---- shapes ---------------------------------------------------------------------------------------------

    /// <summary>Parks the shape of a collider leaving <paramref name="owner"/>, which stays simulated.</summary>
    public void ParkShape(BodyEntry owner, ColliderShape shape)
    {
        EmptyContacts(owner.Body, shape.ShapeId, all: false);
        MarkAndUnpair(shape);
        // Its tree entry stays where it is and is no longer moved with the body (it is brought up to date when taken back).
        _world.DynamicTree.DeactivateProxy(shape);
    }

    /// <summary>
    /// The collider of a parked <paramref name="shape"/> attaches again: true when the shape is on
    /// <paramref name="body"/> (the body it attaches to) and is simply taken back; otherwise the shape leaves the
    /// body it was parked on and false is returned (it is then added as a new one).
    /// </summary>
    public bool TakeBackShape(ColliderShape shape, RigidBody? body)
    {
        if (body != null && shape.RigidBody == body)
        {
            // Parked and taken back before a step: the emptied contacts go now, so a touch begins afresh.
            RemoveContacts(body, shape.ShapeId, all: false);
            Unmark(shape);
            if (body.IsActive) _world.DynamicTree.ActivateProxy(shape); // a body asleep until the next step wakes its entries itself
            return true;
        }
        TakeOff(shape);
        return false;
    }

    /// <summary>Takes a parked shape off its body for good (its collider went away or attaches elsewhere).</summary>
    public void TakeOff(ColliderShape shape)
    {
        Unmark(shape);
        var body = shape.RigidBody;
        if (body == null) return;
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (body.Tag is BodyEntry { Component: { } rb } entry && rb.Entry == entry) entry.MassDirty = true;
    }

    /// <summary>
    /// Marks a shape parked and takes its recorded pairs out of the broad phase at once, unless that would make the
    /// library shrink its pair table (an allocation): then the pairs stay, turned away by the pair test, until the
    /// library's own pruning drops them. The shape keeps its place in the tree either way.
    /// </summary>
    private void MarkAndUnpair(ColliderShape shape)
    {
        if (shape.ParkedIn != null) return;
        var tree = _world.DynamicTree;
        var (slots, pairs) = tree.HashSetInfo;
        if (slots > PairTableFloor && (long)(pairs - PairsPerShape) * PairTableShrinkShare < slots)
        {
            Mark(shape);
            return;
        }
        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        Mark(shape);
        tree.AddProxy(shape, active);
    }

    /// <summary>The library's smallest pair table, which it never shrinks (it halves a larger one once fewer than an eighth of its slots hold pairs).</summary>
    internal const int PairTableFloor = 16384;

    /// <summary>The share of a pair table's slots below which the library halves it: one in <see cref="PairTableShrinkShare"/>.</summary>
    internal const int PairTableShrinkShare = 8;

    /// <summary>More pairs than one shape ever has in a crowd (the margin that keeps the table from shrinking).</summary>
    private const int PairsPerShape = 256;

    private void Mark(ColliderShape shape)
    {
        if (shape.ParkedIn != null) return;
        shape.ParkedIn = _physics;
        _shapes++;
    }

    private void Unmark(ColliderShape shape)
    {
        if (shape.ParkedIn == null) return;
        shape.ParkedIn = null;
        _shapes--;
    }

    /// <summary>Clears the parked marks of a body's shapes before the body leaves the library.</summary>
    public void UnmarkShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape s) Unmark(s);
    }

    // ---- bodies ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps room in the parked list for <paramref name="bodies"/> bodies (called as the world's own list grows), so
    /// that parking, which happens in the middle of play, never grows a list.
    /// </summary>
    public void MakeRoom(int bodies)
    {
        if (_bodies.Capacity < bodies) _bodies.Capacity = bodies;
        if (_falling.Capacity < bodies) _falling.Capacity = bodies;
    }

    /// <summary>
    /// Parks a body that has just left the world's lists (its colliders released): its shapes are marked, its
    /// contacts emptied, its motion stopped; it falls asleep after the next step.
    /// </summary>
    public void ParkBody(BodyEntry entry)
    {
        var body = entry.Body;
        var rb = entry.Component!;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape s) MarkAndUnpair(s);
        EmptyContacts(body, 0, all: true);
        body.EnableCcd = false;
        if (body.MotionType == MotionType.Dynamic)
        {
            // Still for its last step awake.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
        }
        entry.Index = _bodies.Count;
        _bodies.Add(entry);
        entry.StepsParked = 0;
        _falling.Add(entry);
        rb.Parked = entry;
        rb.ParkedIn = _physics;
    }

    /// <summary>
    /// After a step: parked bodies whose contacts the library has dropped (it takes two steps: one finds them come
    /// apart, the next removes them) fall asleep, alone in their islands: neither integrated nor moved in the tree
    /// from now on. One still connected after a few steps has its contacts removed here.
    /// </summary>
    public void PutToSleep()
    {
        for (int i = _falling.Count - 1; i >= 0; i--)
        {
            var entry = _falling[i];
            if (entry.Component?.Parked == entry)
            {
                var body = entry.Body;
                if (body.Contacts.Count > 0 && ++entry.StepsParked < StepsToLetGo) continue;
                if (body.Contacts.Count > 0) RemoveContacts(body, 0, all: true);
                if (body.Island.Bodies.Count == 1) _world.ForceSleepIsland(body.Island);
            }
            _falling[i] = _falling[^1];
            _falling.RemoveAt(_falling.Count - 1);
        }
    }

    /// <summary>
    /// The parked body of <paramref name="rb"/> when it has one in this world, woken and out of the parked list (the
    /// caller sets it up as a new body); otherwise null.
    /// </summary>
    public BodyEntry? TakeBack(Rigidbody rb)
    {
        if (rb.Parked is not { } entry || rb.ParkedIn != _physics) return null;
        Unlist(entry);
        entry.Reset();
        var body = entry.Body;
        // Parked and taken back before a step: the emptied contacts go now, so a touch begins afresh.
        if (body.Contacts.Count > 0) RemoveContacts(body, 0, all: true);
        body.SetActivationState(true);
        _reused.Add(entry);
        return entry;
    }

    /// <summary>
    /// After colliders attached (before a step): the shapes of bodies taken back that no collider claimed again
    /// leave them, so each such body carries exactly the shapes a new one would.
    /// </summary>
    public void SettleTakenBack()
    {
        if (_reused.Count == 0) return;
        for (int i = 0; i < _reused.Count; i++)
        {
            var entry = _reused[i];
            if (entry.Component?.Entry != entry) continue; // parked again, or gone
            var shapes = entry.Body.Shapes;
            for (int k = shapes.Count - 1; k >= 0; k--)
                if (shapes[k] is ColliderShape { ParkedIn: not null } s) TakeOff(s);
        }
        _reused.Clear();
    }

    /// <summary>Removes the parked body of <paramref name="rb"/> from the library (the component is destroyed).</summary>
    public void Drop(Rigidbody rb)
    {
        if (rb.Parked is { } entry && rb.ParkedIn == _physics) Drop(entry);
    }

    private void Drop(BodyEntry entry)
    {
        Unlist(entry);
        var body = entry.Body;
        UnmarkShapes(body);
        body.BeginCollide -= _physics.Events.BeginCollideHandler;
        _world.Remove(body);
    }

    private void Unlist(BodyEntry entry)
    {
        BodyRegistry.SwapRemove(_bodies, entry);
        var rb = entry.Component!;
        rb.Parked = null;
        rb.ParkedIn = null;
    }

    /// <summary>Removes the parked bodies of an unloaded scene (destroying them normally did).</summary>
    public void DropScene(Scene scene)
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i].Component!;
            if (rb.IsDestroyed || rb.SceneObject.Scene == scene || rb.SceneObject.Scene == null) Drop(_bodies[i]);
        }
    }

    /// <summary>The world is going away: parked bodies and shapes forget it.</summary>
    public void Forget(IReadOnlyList<BodyEntry> simulated)
    {
        foreach (var entry in simulated) UnmarkShapes(entry.Body);
        foreach (var entry in _bodies)
        {
            UnmarkShapes(entry.Body);
            entry.Component!.Parked = null;
            entry.Component.ParkedIn = null;
        }
        _bodies.Clear();
        _reused.Clear();
        _falling.Clear();
    }

    /// <summary>
    /// Empties the contacts of <paramref name="body"/> (all, or those of one shape): they hold no point and push
    /// nothing, and the library drops them in its next step as contacts that came apart.
    /// </summary>
    private static void EmptyContacts(RigidBody body, ulong shapeId, bool all)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (all || data.Key.Key1 == shapeId || data.Key.Key2 == shapeId) data.UsageMask = 0;
        }
    }

    /// <summary>Removes the contacts of <paramref name="body"/> (all, or those of one shape) from the library now.</summary>
    private void RemoveContacts(RigidBody body, ulong shapeId, bool all)
    {
        _arbiters.Clear();
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (all || key.Key1 == shapeId || key.Key2 == shapeId) _arbiters.Add(arbiter);
        }
        for (int i = 0; i < _arbiters.Count; i++) _world.Remove(_arbiters[i]);
        _arbiters.Clear();
    }
}
