using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A rigid body: the colliders on its object and on descendants without a body of their own make up its shape.
/// Dynamic unless <see cref="IsKinematic"/>; kinematic bodies follow their transform.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    [LevelData]
    public float Mass { get; set; } = 1f;

    /// <summary>Whether the body is moved only by its transform (true) or by the simulation (false).</summary>
    [LevelData]
    public bool IsKinematic { get; set; }

    /// <summary>Whether world gravity acts on the body.</summary>
    [LevelData]
    public bool UseGravity { get; set; } = true;

    /// <summary>Per-axis freeze flags.</summary>
    [LevelData]
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Linear damping.</summary>
    [LevelData]
    public float Drag { get; set; }

    /// <summary>Whether continuous collision detection guards this (small, fast) body against tunnelling.</summary>
    [LevelData]
    public bool ContinuousCollision { get; set; }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
