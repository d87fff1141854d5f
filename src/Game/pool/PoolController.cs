using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// The scene-wide holder of the three pools. Its object survives scene loads, and every level brings its own holder:
/// the holder created last takes over and the earlier holder's object (its pools and their copies with it) is
/// destroyed, so pools never pile up from level to level.
/// </summary>
public class PoolController : Component
{
    /// <summary>The level's pool controller (the current engine's), or null.</summary>
    public static PoolController? instance
    {
        get => GameState.Current.Pools;
        set => GameState.Current.Pools = value;
    }

    [Required] public SomePool? simpleBallPool;
    public SomePool? playerFightParticle;
    public SomePool? enemyFightParticle;

    /// <summary>When created: survives later loads, becomes <see cref="instance"/>, and retires the earlier holder.</summary>
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad();
        var previous = instance;
        instance = this;
        if (previous != null && previous != this && !previous.IsDestroyed) previous.SceneObject.Destroy();
    }
}
