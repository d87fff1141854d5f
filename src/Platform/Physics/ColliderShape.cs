using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>
/// A shape that knows the collider it stands for. Its geometry is expressed in the frame of the body it belongs to
/// (the body's object for dynamic and kinematic bodies, the collider's own object for static ones), so a child
/// collider of a compound body is an offset, rotated shape. The geometry can change in place: the shape keeps its id,
/// so its contacts survive a radius or centre change.
/// </summary>
internal abstract class ColliderShape : RigidBodyShape
{
    protected ColliderShape(Collider collider) => Collider = collider;

    /// <summary>
    /// The collider this shape stands for; null once that collider is destroyed. The shape is then out of the world
    /// for good, and the library's reused buffers, which may still point at it for a while, reach nothing of ours.
    /// </summary>
    public Collider? Collider { get; private set; }

    /// <summary>Cuts the link to the collider (when it is destroyed).</summary>
    public void Forget() => Collider = null;

    /// <summary>
    /// The world the shape is parked in, or null: a parked shape stays on its library body and in the broad phase
    /// where it was, but makes no contact and is seen by no trigger until its collider takes it back.
    /// </summary>
    public PhysicsWorld? ParkedIn;

    /// <summary>Offset of the shape's centre in the body frame.</summary>
    public JVector Offset { get; protected set; }

    /// <summary>
    /// Applies new geometry: <paramref name="offset"/> and <paramref name="rotation"/> relative to the body frame,
    /// <paramref name="size"/> the shape's scaled dimensions (radius in X for spheres, full extents for boxes).
    /// Returns whether anything changed.
    /// </summary>
    public abstract bool SetGeometry(in JVector offset, in JMatrix rotation, in JVector size);
}
