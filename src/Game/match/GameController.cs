using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// The hub of a match: the ground registry, the turn flags, the sides' materials and tags, the ground queries, the
/// floors under the cannons, and the every-frame watch for the start of the war phase.
/// </summary>
public partial class GameController : Component
{
    /// <summary>The running match's controller (the current engine's), or null.</summary>
    public static GameController? sharedInstance
    {
        get => GameState.Current.Match;
        set => GameState.Current.Match = value;
    }

    /// <summary>Seconds of play left before the war may start on its own (the current engine's).</summary>
    public static float leftPlayTime
    {
        get => GameState.Current.LeftPlayTime;
        set => GameState.Current.LeftPlayTime = value;
    }

    /// <summary>When the last fight effect was shown (the current engine's).</summary>
    public static float lastParticleTime
    {
        get => GameState.Current.LastParticleTime;
        set => GameState.Current.LastParticleTime = value;
    }

    /// <summary>Whether the war phase may start (the current engine's).</summary>
    public static bool canRunForWar
    {
        get => GameState.Current.CanRunForWar;
        set => GameState.Current.CanRunForWar = value;
    }

    public bool useParticleTimer = true;
    public bool warTurn;
    public bool playerTurn = true;
    public bool canLaunch = true;
    private SceneObject? blockWall;
    private Ground[]? grounds;
    private int matchStartFrame;
    private double matchStartTime;
    private ShotCount playerShotsAtStart, enemyShotsAtStart;
    public Material? playerMaterial;
    public Material? enemyMaterial;
    [Required] public string? playerTag;
    [Required] public string? enemyTag;
    public Material[]? player_underCannon_mats;
    public Material[]? enemy_underCannon_mats;

    /// <summary>The ground registry, in registry order (empty before creation).</summary>
    public IReadOnlyList<Ground> Grounds => grounds ?? [];

    /// <summary>The floor under the player's cannon, looked up by name on every use (null when the level has none).</summary>
    private MeshRenderer? Player_UnderCannon => Engine.Find("Cube (3)")?.GetComponent<MeshRenderer>();

    /// <summary>The floor under the enemy's cannon, looked up by name on every use (null when the level has none).</summary>
    private MeshRenderer? Enemy_UnderCannon => Engine.Find("Cube (2)")?.GetComponent<MeshRenderer>();

    /// <summary>
    /// Sets up the match when the controller is created: clears the fight-effect gate, asks for 30 frames per second,
    /// reserves tween room, becomes <see cref="sharedInstance"/>, gives the first turn to the player, clears the
    /// hold-off timer, registers every ground on an active object, and softens the first light's shadows to 0.15.
    /// Notes the frame, the time and the shot counts the match starts from, for its result.
    /// </summary>
    protected override void Awake()
    {
        matchStartFrame = Time.FrameCount;
        matchStartTime = Time.TimeSinceStart;
        playerShotsAtStart = new ShotCount(ShotStats.PlayerFired, ShotStats.PlayerClaimed);
        enemyShotsAtStart = new ShotCount(ShotStats.EnemyFired, ShotStats.EnemyClaimed);
        lastParticleTime = 0;
        Time.TargetFrameRate = 30;
        Tweens.SetCapacity(2000, 750);
        sharedInstance = this;
        playerTurn = true;
        leftPlayTime = 0;
        grounds = Engine.FindObjectsOfType<Ground>().ToArray();
        canRunForWar = false;
        var light = Engine.FindObjectOfType<Light>();
        if (light != null) light.ShadowStrength = 0.15f;
    }

    /// <summary>Reports the start of the level (with the shown level number) before the first frame.</summary>
    protected override void Start()
    {
        SDKEvent.SendEvent(EventTypes.Start, PlaySession.Of(Engine).ShownNumber);
        GameSound.MatchStarted();
    }

    /// <summary>
    /// In the turn phase, every frame: lowers the hold-off timer and, once no ground is empty (or F or the pad's Y is
    /// pressed while one still is, which first hands every unclaimed ground to the enemy: see
    /// <see cref="HandOverUnclaimed"/>), enters the war phase and starts the war-phase routine. Does nothing in the war
    /// phase.
    /// </summary>
    protected override void Update()
    {
        if (warTurn) return;
        leftPlayTime -= Time.DeltaTime;
        bool empty = HasEmptyGround();
        if (!empty || Input.KeyPressed(GameSettings.Of(Engine).KeyFor(KeyAction.Fight)) || Input.PadPressed(PadButton.Y))
        {
            warTurn = true;
            if (empty) HandOverUnclaimed();
            StartRoutine(SoldierTurner());
        }
    }

    /// <summary>The tag of a side's soldiers: <see cref="playerTag"/> or <see cref="enemyTag"/> ("Untagged" when the level sets none).</summary>
    public string GetTag(bool isplayer) => (isplayer ? playerTag : enemyTag) ?? "Untagged";

    /// <summary>The look of a side's balls: <see cref="playerMaterial"/> or <see cref="enemyMaterial"/>.</summary>
    public Material? GetMaterial(bool isplayer) => isplayer ? playerMaterial : enemyMaterial;

    /// <summary>
    /// A uniformly random empty ground (registry order, index drawn in [0, count)), or null when none is empty.
    /// The side does not matter: every empty ground qualifies, whoever asks.
    /// </summary>
    public Ground? GetRandomGround(bool isPlayer)
    {
        var all = grounds;
        if (all == null) return null;
        int empty = 0;
        foreach (var g in all)
            if (g.isEmpty) empty++;
        if (empty == 0) return null;
        int pick = Random.Range(0, empty);
        foreach (var g in all)
        {
            if (!g.isEmpty) continue;
            if (pick-- == 0) return g;
        }
        return null;
    }

    /// <summary>
    /// The nearest ground (by the distance between the ground's position and <paramref name="trns"/>) of the side
    /// opposite <paramref name="isPlayer"/> that still holds a ball; ties go to the earlier ground in registry order.
    /// Null when <paramref name="trns"/> is null or there is no such ground. Allocates nothing.
    /// </summary>
    public Ground? GetEnemyGroundHasSoldier(bool isPlayer, Transform? trns)
    {
        if (trns == null || grounds == null) return null;
        Vector3 from = trns.Position;
        Ground? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var g in grounds)
        {
            if (g.isPlayer == isPlayer || g.Balls.Count <= 0) continue;
            float d = Vector3.Distance(g.Transform.Position, from);
            if (best == null || d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Whether the side opposite <paramref name="player"/> still holds a ball in some ground.</summary>
    public bool HasEnemy(bool player)
    {
        if (grounds == null) return false;
        foreach (var g in grounds)
            if (g.isPlayer != player && g.Balls.Count > 0) return true;
        return false;
    }

    /// <summary>Whether some ground is still unclaimed.</summary>
    public bool HasEmptyGround()
    {
        if (grounds == null) return false;
        foreach (var g in grounds)
            if (g.isEmpty) return true;
        return false;
    }

    /// <summary>Whether every ground is ready for the war (true for an empty registry).</summary>
    private bool AllGroundsReadyToWar()
    {
        if (grounds == null) return true;
        foreach (var g in grounds)
            if (!g.isCloneAnimationEnded) return false;
        return true;
    }

    /// <summary>The number of balls in the grounds of side <paramref name="player"/>.</summary>
    public int PlayerBallCount(bool player)
    {
        if (grounds == null) return 0;
        int n = 0;
        foreach (var g in grounds)
            if (g.isPlayer == player) n += g.Balls.Count;
        return n;
    }

    /// <summary>The number of balls in all grounds.</summary>
    public int TotalBallCount()
    {
        if (grounds == null) return 0;
        int n = 0;
        foreach (var g in grounds) n += g.Balls.Count;
        return n;
    }

    /// <summary>
    /// Gives the floors under the cannons the look of the current turn: the player's floor element 0 (player's turn)
    /// or 1, the enemy's floor element 1 (player's turn) or 0. Called by a cannon after handing the turn over.
    /// A missing floor, or a material list shorter than two, is left alone.
    /// </summary>
    public void TurnChanged()
    {
        var playerFloor = Player_UnderCannon;
        if (playerFloor != null && player_underCannon_mats is { Length: >= 2 } pm)
            playerFloor.Material = playerTurn ? pm[0] : pm[1];
        var enemyFloor = Enemy_UnderCannon;
        if (enemyFloor != null && enemy_underCannon_mats is { Length: >= 2 } em)
            enemyFloor.Material = playerTurn ? em[1] : em[0];
    }
}
