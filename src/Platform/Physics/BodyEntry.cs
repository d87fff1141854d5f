using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// One simulated body: a rigid body component with the colliders that make up its shape, or a single static
/// collider. Holds what the world needs to keep the body and its transforms in step.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(RigidBody body, Transform frame, Rigidbody? component, Collider? staticCollider)
    {
        Body = body;
        Frame = frame;
        Component = component;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    /// <summary>The simulated body.</summary>
    public RigidBody Body { get; }

    /// <summary>The transform whose world pose is the body's pose.</summary>
    public Transform Frame { get; }

    /// <summary>The rigid body component, or null for a static collider.</summary>
    public Rigidbody? Component { get; }

    /// <summary>The collider of a static body, or null.</summary>
    public Collider? StaticCollider { get; }

    /// <summary>Solid colliders whose shapes belong to the body, in the order they were attached.</summary>
    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Index in the world's list of bodies of its kind (swap-removal keeps this current).</summary>
    public int Index = -1;

    /// <summary>Index in the list of bodies with frozen position axes, or -1.</summary>
    public int FrozenIndex = -1;

    /// <summary>Frozen position axes (X, Y, Z of <see cref="RigidbodyConstraints"/>).</summary>
    public RigidbodyConstraints FrozenAxes;

    /// <summary>The position the frozen axes are held at.</summary>
    public JVector FrozenPosition;

    /// <summary><see cref="Transform.ChangeStamp"/> of <see cref="Frame"/> when the world last synchronised it.</summary>
    public long FrameStamp = -1;

    /// <summary>Local pose last written by the world into the frame (dynamic bodies).</summary>
    public Vector3 WrittenLocalPosition;

    /// <summary>Local rotation last written by the world into the frame (dynamic bodies).</summary>
    public Quaternion WrittenLocalRotation;

    /// <summary>Whether the written local pose is valid (false until the first pull).</summary>
    public bool HasWrittenPose;

    /// <summary>Stamp of the frame's parent at the last synchronisation (0 for a root).</summary>
    public long ParentStamp;

    /// <summary>The simulated position when the world last synchronised the frame.</summary>
    public JVector PulledPosition;

    /// <summary>The simulated orientation when the world last synchronised the frame.</summary>
    public JQuaternion PulledOrientation;

    private bool _gravityDirty;
    private bool _massDirty;

    /// <summary>Whether the gravity the body feels changed (its velocity change for the next step is stale).</summary>
    public bool GravityDirty
    {
        get => _gravityDirty;
        set => _gravityDirty = Transform.NoteChange(value); // the next push has work to do
    }

    /// <summary>Whether mass and inertia must be recomputed before the next step.</summary>
    public bool MassDirty
    {
        get => _massDirty;
        set => _massDirty = Transform.NoteChange(value);
    }

    /// <summary>Steps since the body was parked, while it waits to fall asleep.</summary>
    public int StepsParked;

    public bool IsStatic => Component == null;

    /// <summary>Back to the state of a new entry (a parked body taken back; its colliders are already released).</summary>
    public void Reset()
    {
        Colliders.Clear();
        Index = -1;
        FrozenIndex = -1;
        FrozenAxes = RigidbodyConstraints.None;
        FrozenPosition = default;
        FrameStamp = -1;
        WrittenLocalPosition = default;
        WrittenLocalRotation = default;
        HasWrittenPose = false;
        ParentStamp = 0;
        PulledPosition = default;
        PulledOrientation = default;
        GravityDirty = false;
        MassDirty = false;
    }

    public bool IsDynamic => Component != null && Body.MotionType == MotionType.Dynamic;

    /// <summary>The shape of <paramref name="shapeId"/> on this body, or null.</summary>
    public Collider? FindCollider(ulong shapeId)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape!.ShapeId == shapeId) return list[i];
        return null;
    }
}
