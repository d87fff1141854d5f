using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// Trigger colliders. They stay out of the simulation (nothing pushes them or is pushed by them): after each step
/// every trigger queries the broad phase with its bounds, tests the candidates exactly, and compares the overlaps
/// with the last step's to produce enter and exit events. A pair needs a rigid body on at least one side; triggers do
/// not report each other.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<PairKey, Pair> _pairs = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<PairKey> _ended = new();
    private TriggerPose[] _poses = new TriggerPose[4];
    private long _pass;

    public TriggerTracker(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    private readonly record struct PairKey(ulong Trigger, ulong Other);

    /// <summary>Where a trigger stands for this step's scan, taken from its transform on the main thread.</summary>
    private struct TriggerPose
    {
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
        public int Layer;
    }

    private struct Pair
    {
        public Collider Trigger;
        public Collider Other;
        public long Seen;
    }

    /// <summary>Triggers in the simulation.</summary>
    public int Count => _triggers.Count;

    /// <summary>The triggers in the simulation (swap-removal reorders them).</summary>
    public IReadOnlyList<Collider> All => _triggers;

    /// <summary>Overlaps recorded at the last step.</summary>
    public int OverlapCount => _pairs.Count;

    public void Add(Collider trigger)
    {
        trigger.TriggerIndex = _triggers.Count;
        _triggers.Add(trigger);
    }

    /// <summary>Stops tracking a trigger; its recorded overlaps stay until released or no longer seen.</summary>
    public void Remove(Collider trigger)
    {
        int i = trigger.TriggerIndex;
        if (i < 0) return;
        var last = _triggers[^1];
        _triggers[i] = last;
        last.TriggerIndex = i;
        _triggers.RemoveAt(_triggers.Count - 1);
        trigger.TriggerIndex = -1;
    }

    /// <summary>Calls <paramref name="action"/> for every trigger attached to <paramref name="owner"/>.</summary>
    public void ForEachOwnedBy(BodyEntry owner, Action<Collider> action)
    {
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (i < _triggers.Count && _triggers[i].Owner == owner) action(_triggers[i]);
    }

    /// <summary>Ends every overlap of <paramref name="collider"/> (on either side) and queues the exits it owes.</summary>
    public void Release(Collider collider)
    {
        if (collider.OverlapCount == 0) return;
        _ended.Clear();
        foreach (var pair in _pairs)
            if (pair.Value.Trigger == collider || pair.Value.Other == collider) _ended.Add(pair.Key);
        foreach (var key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            pair.Trigger.OverlapCount--;
            pair.Other.OverlapCount--;
            _physics.Events.QueueOwedExit(key.Trigger, key.Other, pair.Trigger, pair.Other);
        }
        _ended.Clear();
    }

    /// <summary>After a step: finds this step's overlaps and records enters and exits (<see cref="Pose"/>, then <see cref="Scan()"/>).</summary>
    public void Update()
    {
        Pose();
        Scan();
    }

    /// <summary>
    /// Whether <see cref="Scan()"/> may run beside the pull of dynamic poses, on another thread: no trigger hangs below
    /// a body, so nothing the pull writes moves one (and the scan reads no transform).
    /// </summary>
    public bool ScanIgnoresPull()
    {
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].Owner != null || _physics.Colliders.OwnerFor(_triggers[i]) != null) return false;
        return true;
    }

    /// <summary>The first half of <see cref="Update"/>, on the main thread: every trigger's shape and pose from its transform.</summary>
    public void Pose()
    {
        if (_poses.Length < _triggers.Count) _poses = new TriggerPose[Math.Max(_triggers.Count, _poses.Length * 2)];
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            var frame = trigger.Transform;
            ColliderGeometry.Compute(trigger, frame, out var offset, out var rotation, out var size);
            shape.SetGeometry(offset, rotation, size);
            ref var pose = ref _poses[i];
            pose.Position = frame.Position.ToJ();
            pose.Orientation = frame.Rotation.ToJ();
            pose.Layer = trigger.SceneObject.Layer;
            shape.CalculateBoundingBox(pose.Orientation, pose.Position, out pose.Box);
        }
    }

    /// <summary>
    /// The second half of <see cref="Update"/>: the overlaps of the poses <see cref="Pose"/> took, against the
    /// simulation as the step left it, and the enters and exits they make. Reads no transform, so it may run on
    /// another thread while the main thread writes poses back (see <see cref="ScanIgnoresPull"/>).
    /// </summary>
    public void Scan()
    {
        _pass++;
        for (int i = 0; i < _triggers.Count; i++) Scan(_triggers[i], _poses[i]);

        _ended.Clear();
        foreach (var pair in _pairs)
            if (pair.Value.Seen != _pass) _ended.Add(pair.Key);
        foreach (var key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            pair.Trigger.OverlapCount--;
            pair.Other.OverlapCount--;
            _physics.Events.AddTriggerEvent(key.Trigger, key.Other, pair.Trigger, pair.Other, enter: false);
        }
        _ended.Clear();
    }

    private void Scan(Collider trigger, in TriggerPose pose)
    {
        var shape = trigger.Shape!;
        var position = pose.Position;
        var orientation = pose.Orientation;

        _hits.Clear();
        // Room for every proxy the tree holds: the list grows while bodies are added, not when a crowd first meets a trigger.
        _hits.EnsureCapacity(_world.DynamicTree.Proxies.Count);
        _world.DynamicTree.Query(_hits, pose.Box);
        var owner = trigger.Owner;
        var layers = _physics.Layers;
        bool allCollide = layers.AllCollide;
        int triggerLayer = pose.Layer;
        // A box trigger (the common kind) turns and places its box once for all the spheres it meets.
        var box = shape as BoxColliderShape;
        JMatrix boxRotation = default;
        JVector boxCentre = default;
        if (box != null) BoxFrame(box, orientation, position, out boxRotation, out boxCentre);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i] is not ColliderShape { ParkedIn: null, Collider: { } otherCollider } other
                || other.RigidBody is not { Tag: BodyEntry otherEntry } otherBody) continue;
            if (owner != null && otherEntry == owner) continue;
            if (owner == null && otherEntry.IsStatic) continue;
            if (!allCollide && !layers.Collide(triggerLayer, otherCollider.SceneObject.Layer)) continue;
            bool overlaps = box != null && other is SphereColliderShape sphere
                ? BoxSphere(boxRotation, boxCentre, box.HalfExtents, sphere, otherBody.Orientation, otherBody.Position)
                : Overlaps(shape, orientation, position, other, otherBody.Orientation, otherBody.Position);
            if (!overlaps) continue;

            var key = new PairKey(shape.ShapeId, other.ShapeId);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
            if (!exists)
            {
                pair.Trigger = trigger;
                pair.Other = otherCollider;
                trigger.OverlapCount++;
                otherCollider.OverlapCount++;
                _physics.Events.AddTriggerEvent(key.Trigger, key.Other, trigger, otherCollider, enter: true);
            }
            pair.Seen = _pass;
        }
        _hits.Clear();
    }

    /// <summary>Whether two posed shapes overlap (touching does not count).</summary>
    internal static bool Overlaps(ColliderShape a, in JQuaternion qa, in JVector pa, ColliderShape b, in JQuaternion qb, in JVector pb)
    {
        switch (a, b)
        {
            case (SphereColliderShape sa, SphereColliderShape sb):
                {
                    var d = Centre(sa, qa, pa) - Centre(sb, qb, pb);
                    float r = sa.Radius + sb.Radius;
                    return d.LengthSquared() < r * r;
                }
            case (BoxColliderShape ba, SphereColliderShape sb):
                return BoxSphere(ba, qa, pa, sb, qb, pb);
            case (SphereColliderShape sa, BoxColliderShape bb):
                return BoxSphere(bb, qb, pb, sa, qa, pa);
            default:
                return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
        }
    }

    private static JVector Centre(ColliderShape s, in JQuaternion q, in JVector p) => JVector.Transform(s.Offset, q) + p;

    private static bool BoxSphere(BoxColliderShape box, in JQuaternion qb, in JVector pb, SphereColliderShape sphere, in JQuaternion qs, in JVector ps)
    {
        BoxFrame(box, qb, pb, out var rotation, out var centre);
        return BoxSphere(rotation, centre, box.HalfExtents, sphere, qs, ps);
    }

    /// <summary>The world rotation and centre of a posed box.</summary>
    private static void BoxFrame(BoxColliderShape box, in JQuaternion qb, in JVector pb, out JMatrix rotation, out JVector centre)
    {
        rotation = JMatrix.CreateFromQuaternion(qb) * box.Rotation;
        centre = Centre(box, qb, pb);
    }

    /// <summary>Whether a sphere overlaps a box of half extents <paramref name="h"/> turned and placed as given.</summary>
    private static bool BoxSphere(in JMatrix rotation, in JVector boxCentre, in JVector h, SphereColliderShape sphere, in JQuaternion qs, in JVector ps)
    {
        var d = Centre(sphere, qs, ps) - boxCentre;
        JVector.TransposedTransform(d, rotation, out var local);
        var nearest = new JVector(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
        float r = sphere.Radius;
        return (local - nearest).LengthSquared() < r * r;
    }
}
