using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Base of colliders. A collider belongs to the nearest rigid body on its object or an ancestor (a compound body);
/// without one it is static. A trigger reports overlaps instead of pushing.
/// </summary>
/// <remarks>
/// An enabled collider of an active object takes part in the physics world of its engine from the next physics step
/// on; disabling it, deactivating its object or destroying it takes it out at once and queues the trigger exits it
/// owes. Changes to <see cref="IsTrigger"/>, <see cref="Center"/>, the shape's size or the transforms above it
/// apply before the next step; contacts of the shape survive size and centre changes.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>The world the collider is registered with (enabled and active), or null.</summary>
    internal PhysicsWorld? World;

    /// <summary>The collider's shape; made at its first registration and kept for its life, so its id is stable.</summary>
    internal ColliderShape? Shape;

    /// <summary>The body the collider is attached to; null for a static trigger or while not attached.</summary>
    internal BodyEntry? Owner;

    /// <summary>Whether the collider is part of the simulation now (its shape attached, or its trigger tracked).</summary>
    internal bool Attached;

    /// <summary>Whether the collider waits to be attached before the next step.</summary>
    internal bool Pending;

    private bool _geometryDirty;

    /// <summary>Whether size or centre changed since the shape was last updated.</summary>
    internal bool GeometryDirty
    {
        get => _geometryDirty;
        set => _geometryDirty = Transform.NoteChange(value); // the next push has work to do
    }

    /// <summary>The transform's change stamp when the shape was last updated.</summary>
    internal long Stamp = -1;

    /// <summary>
    /// What the shape was last worked out from in a push: the stamps from the collider's transform up to its body's
    /// (left out), and the body's scale; long.MinValue when not known (set at attachment).
    /// </summary>
    internal long ShapeBelow = long.MinValue;

    /// <inheritdoc cref="ShapeBelow"/>
    internal System.Numerics.Vector3 ShapeScale;

    /// <summary>
    /// <see cref="PoseSync.OwnersVersion"/> when the collider's body was last found to be the one it is attached to
    /// (at attachment or by a later check); while it holds, no object was re-parented and no body registered since.
    /// </summary>
    internal long OwnerCheckedAt = -1;

    /// <summary>Number of trigger overlaps this collider takes part in (as trigger or as the other side).</summary>
    internal int OverlapCount;

    /// <summary>Whether the library refused the collider; it stays out until it is enabled again.</summary>
    internal bool Faulted;

    /// <summary>Index in the world's list of triggers, or -1.</summary>
    internal int TriggerIndex = -1;

    /// <summary>Whether the collider reports overlaps (enter/exit) instead of making contacts.</summary>
    [LevelData]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderKindChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [LevelData]
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            GeometryDirty = true;
        }
    }

    /// <summary>
    /// The body this collider belongs to, or null when static: while the collider is in the simulation, the body it
    /// is attached to; otherwise the nearest rigid body on its object or an ancestor.
    /// </summary>
    public Rigidbody? AttachedRigidbody => Attached ? Owner?.Component : GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Marks the shape's size as changed (called by the shape properties of subclasses).</summary>
    protected void OnGeometryChanged() => GeometryDirty = true;

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.Of(SceneObject.Engine)?.ColliderEnabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.ColliderDisabled(this);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        World?.ColliderDisabled(this);
        Shape?.ParkedIn?.DropParkedShape(Shape);
        Shape?.Forget();
    }
}
