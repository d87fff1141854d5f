namespace CannonClash.Platform;

/// <summary>
/// The built-in meshes a <see cref="MeshRenderer"/> can show. Sizes follow the usual editor primitives: the cube,
/// sphere and quad are one unit across, the cylinder and capsule one unit across and two tall, the plane ten by
/// ten units lying in X-Z and facing up; all are centred on their origin.
/// </summary>
public enum MeshKind
{
    /// <summary>A unit cube.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 2 along Y, with caps.</summary>
    Cylinder,

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    Capsule,

    /// <summary>A 10 x 10 plane in X-Z, facing +Y.</summary>
    Plane,

    /// <summary>A 1 x 1 quad in X-Y, facing -Z (towards a camera that looks along +Z).</summary>
    Quad,
}
