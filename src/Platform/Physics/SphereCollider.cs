namespace CannonClash.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; both may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in the object's local units (scaled by the largest axis of its world scale).</summary>
    [LevelData]
    public float Radius { get; set; } = 0.5f;
}
