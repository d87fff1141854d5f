using CannonClash.Platform;
using ZunoGames;

/// <summary>The scene-wide holder of the three pools.</summary>
public class PoolController : Component
{
    public static PoolController? instance;
    public SomePool? simpleBallPool;
    public SomePool? playerFightParticle;
    public SomePool? enemyFightParticle;
}
