using CannonClash.Platform;

/// <summary>The scene-wide holder of the victory effect.</summary>
public class OtherHolder : Component
{
    public static OtherHolder? otherHolder;
    public ParticleSystem? particle;
}
