namespace CannonClash.Platform;

/// <summary>
/// A contact that began in the last physics step, as seen from one side: this side's collider and the other
/// side's collider, body and object.
/// </summary>
public sealed class Contact
{
    /// <summary>A contact record.</summary>
    public Contact(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Other = other;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other party's collider.</summary>
    public Collider Other { get; }

    /// <summary>The other party's body, or null for a static collider.</summary>
    public Rigidbody? OtherBody => Other.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.SceneObject;
}
