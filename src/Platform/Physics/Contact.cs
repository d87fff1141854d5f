namespace CannonClash.Platform;

/// <summary>
/// A contact that began in the last physics step, as seen from one side: this side's collider and the other
/// side's collider, body and object.
/// </summary>
/// <remarks>
/// The world hands the same record to every receiver of one event and reuses it for the next event, so a handler
/// reads what it needs during the call and keeps colliders or objects, not the record. Create your own with the
/// constructor to keep one.
/// </remarks>
public sealed class Contact
{
    /// <summary>A contact record.</summary>
    public Contact(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Other = other;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other party's collider.</summary>
    public Collider Other { get; private set; }

    /// <summary>The other party's body, or null for a static collider.</summary>
    public Rigidbody? OtherBody => Other.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>Points the reused record at the next event.</summary>
    internal void Set(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Other = other;
    }
}
