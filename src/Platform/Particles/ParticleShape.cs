namespace CannonClash.Platform;

/// <summary>Where particles are born and which way they start moving (relative to the system's object).</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,

    /// <summary>From the centre, in every direction with a non-negative local Y (upwards).</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ShapeAngle"/> degrees of local +Y.</summary>
    Cone,
}
