using CannonClash.Platform;

/// <summary>The scene-wide holder of the victory effect; the player's cannon carries the effect, the war phase shows it.</summary>
public class OtherHolder : Component
{
    public static OtherHolder? otherHolder;
    public ParticleSystem? particle;

    /// <summary>Becomes <see cref="otherHolder"/> when created; the holder created last wins.</summary>
    protected override void Awake() => otherHolder = this;
}
