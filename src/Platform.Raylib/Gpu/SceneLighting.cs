using System.Numerics;

namespace CannonClash.Platform.Raylib;

/// <summary>The frame's light as the shaders take it, in OpenGL space.</summary>
internal struct SceneLighting
{
    /// <summary>Unit vector from the surface towards the light.</summary>
    public Vector3 DirectionToLight;

    /// <summary>Light colour times intensity.</summary>
    public Vector3 Color;

    /// <summary>Ambient light from above.</summary>
    public Vector3 SkyAmbient;

    /// <summary>Ambient light from below.</summary>
    public Vector3 GroundAmbient;
}
