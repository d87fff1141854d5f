using System.Numerics;

namespace CannonClash.Platform;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Collider.Center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box (scaled by the object's world scale). A change applies before the next physics step.</summary>
    [LevelData]
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            OnGeometryChanged();
        }
    }
}
