namespace CannonClash.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; both may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>
    /// Radius in the object's local units (scaled by the largest axis of its world scale). A change applies before the
    /// next physics step; the shape's contacts survive it.
    /// </summary>
    [LevelData]
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            OnGeometryChanged();
        }
    }
}
