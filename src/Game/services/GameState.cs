using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// Everything the game keeps for a whole run rather than on one object: the scene-wide singletons (the match, the
/// pools, the interface, the holders, the costume sampler, the balance counter), the match's shared timers and flags,
/// the shot counts, the loader's scene count, the SDKs' initialised flags, and the gates of haptics and sound. Each
/// engine has its own, made fresh with it (<see cref="Engine.State{T}"/>), so two engines never share any of it and
/// nothing needs putting back between runs. The game's types reach it through their static members
/// (<see cref="GameController.sharedInstance"/>, <see cref="ShotStats.PlayerFired"/>, ...), which read and write the
/// state of the engine that is current on the calling thread.
/// </summary>
public sealed class GameState
{
    /// <summary>The running match's controller, or null between matches.</summary>
    public GameController? Match;

    /// <summary>Seconds of play left before the war may start on its own.</summary>
    public float LeftPlayTime;

    /// <summary>When the last fight effect was shown (scaled seconds).</summary>
    public float LastParticleTime;

    /// <summary>Whether the war phase may start.</summary>
    public bool CanRunForWar;

    /// <summary>The level's pool controller, or null.</summary>
    public PoolController? Pools;

    /// <summary>The level's holder of defeated soldiers, or null.</summary>
    public OtherHolder? Holder;

    /// <summary>The level's interface controller, or null.</summary>
    public UIController? Interface;

    /// <summary>The level's costume sampler, or null.</summary>
    public CostumeSampler? Costumes;

    /// <summary>The level's balance counter, or null.</summary>
    public BalanceCounter? Counter;

    /// <summary>Balls the player's cannon fired in the run.</summary>
    public int PlayerFired;

    /// <summary>The player's balls that claimed a ground in the run.</summary>
    public int PlayerClaimed;

    /// <summary>Balls the enemy's cannon fired in the run.</summary>
    public int EnemyFired;

    /// <summary>The enemy's balls that claimed a ground in the run.</summary>
    public int EnemyClaimed;

    /// <summary>Scenes of the build, recorded by the start-up component; 0 until then.</summary>
    public int SceneCount;

    /// <summary>Whether the social SDK was initialised in the run.</summary>
    public bool SocialSdkInitialized;

    /// <summary>Whether the analytics SDK was initialised in the run.</summary>
    public bool AnalyticsSdkInitialized;

    /// <summary>When the last defeat vibration played (unscaled seconds).</summary>
    public float LastDeadBallTime;

    /// <summary>When the last trade cue sounded in the match (unscaled seconds).</summary>
    public float LastTradeTime = float.NegativeInfinity;

    /// <summary>Whether the last-soldier cue has sounded in the match.</summary>
    public bool LastSoldierHeard;

    /// <summary>The pitch variation sequence of the sound cues (never the match's random source).</summary>
    public uint SoundVariation = 0x2545F491;

    /// <summary>
    /// Raised once per match when the war phase declares the result (right after the "Game Ended : " log line), with
    /// the result, the stars and the counts. Hosts, reports and the balance runner listen here; nothing reads the log.
    /// </summary>
    public event Action<MatchResult>? MatchEnded;

    /// <summary>Tells the listeners of <see cref="MatchEnded"/>.</summary>
    internal void RaiseMatchEnded(MatchResult result) => MatchEnded?.Invoke(result);

    /// <summary>
    /// The state of the engine current on this thread (in its frames, loads and <see cref="Engine.Enter"/> scopes).
    /// Throws when no engine is current: the game's run state exists only inside a run.
    /// </summary>
    public static GameState Current =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is current on this thread: the game's state belongs to a running engine.")).State<GameState>();

    /// <summary>The state of <paramref name="engine"/>, current or not (hosts and reports read it after a run).</summary>
    public static GameState Of(Engine engine) => engine.State<GameState>();
}
