using System.Numerics;

namespace CannonClash.Platform;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Collider.Center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents of the box (scaled by the object's world scale).</summary>
    [LevelData]
    public Vector3 Size { get; set; } = Vector3.One;
}
