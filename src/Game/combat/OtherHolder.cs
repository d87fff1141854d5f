using CannonClash.Platform;

/// <summary>The scene-wide holder of the victory effect; the player's cannon carries the effect, the war phase shows it.</summary>
public class OtherHolder : Component
{
    /// <summary>The level's holder (the current engine's), or null.</summary>
    public static OtherHolder? otherHolder
    {
        get => GameState.Current.Holder;
        set => GameState.Current.Holder = value;
    }

    public ParticleSystem? particle;

    /// <summary>Becomes <see cref="otherHolder"/> when created; the holder created last wins.</summary>
    protected override void Awake() => otherHolder = this;
}
