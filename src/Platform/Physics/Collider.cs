using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Base of colliders. A collider belongs to the nearest rigid body on its object or an ancestor (a compound body);
/// without one it is static. A trigger reports overlaps instead of pushing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider reports overlaps (enter/exit) instead of making contacts.</summary>
    [LevelData]
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [LevelData]
    public Vector3 Center { get; set; }

    /// <summary>The body this collider belongs to, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
}
