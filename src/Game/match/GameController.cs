using CannonClash.Platform;

/// <summary>
/// The hub of a match: the ground registry, the turn flags, the sides' materials and tags, the ground queries, the
/// floors under the cannons, and the every-frame watch for the start of the war phase.
/// </summary>
public partial class GameController : Component
{
    public static GameController? sharedInstance;
    public static float leftPlayTime;
    public static float lastParticleTime;
    public static bool canRunForWar;

    public bool useParticleTimer = true;
    public bool warTurn;
    public bool playerTurn = true;
    public bool canLaunch = true;
    private SceneObject? blockWall;
    private Ground[]? grounds;
    public Material? playerMaterial;
    public Material? enemyMaterial;
    public string? playerTag;
    public string? enemyTag;
    public Material[]? player_underCannon_mats;
    public Material[]? enemy_underCannon_mats;

    /// <summary>The ground registry, in registry order (empty before creation).</summary>
    public IReadOnlyList<Ground> Grounds => grounds ?? [];

    public string GetTag(bool isplayer) => throw new NotImplementedException();

    public Material? GetMaterial(bool isplayer) => throw new NotImplementedException();

    public Ground? GetRandomGround(bool isPlayer) => throw new NotImplementedException();

    public Ground? GetEnemyGroundHasSoldier(bool isPlayer, Transform? trns) => throw new NotImplementedException();

    public bool HasEnemy(bool player) => throw new NotImplementedException();

    public bool HasEmptyGround() => throw new NotImplementedException();

    private bool AllGroundsReadyToWar() => throw new NotImplementedException();

    public int PlayerBallCount(bool player) => throw new NotImplementedException();

    public int TotalBallCount() => throw new NotImplementedException();

    public void TurnChanged() => throw new NotImplementedException();
}
