using System.Collections;
using System.Numerics;
using CannonClash.Platform;

/// <summary>
/// Keeps the balance bar's fill proportional to the player's share of all balls: its laid-out width at an even
/// split, twice that with only player balls, nothing with only enemy balls. Refreshed every second frame.
/// </summary>
public class BalanceCounter : Component
{
    /// <summary>The level's balance counter (the current engine's), or null.</summary>
    public static BalanceCounter? instance
    {
        get => GameState.Current.Counter;
        set => GameState.Current.Counter = value;
    }

    [LevelData] private Transform? moveObject;
    [LevelData] private Transform? maxPoint;
    [LevelData] private Transform? minPoint;
    [LevelData] private Transform? centerPoint;
    private RectTransform? rect;
    private float startX;
    private int playerCount;
    private int enemyCount;

    /// <summary>Takes the fill's rectangle and its full width (twice the laid-out one).</summary>
    protected override void Awake()
    {
        rect = moveObject?.GetComponent<RectTransform>();
        startX = 2 * (rect?.Width ?? 0);
        instance = this;
    }

    /// <summary>Begins the refresh routine.</summary>
    protected override void Start() => StartRoutine(Set());

    /// <summary>The refresh routine: every second frame, for as long as the scene lives, sets the fill's width.</summary>
    public IEnumerator Set()
    {
        var gc = GameController.sharedInstance;
        if (gc == null) yield break;
        while (true)
        {
            playerCount = gc.PlayerBallCount(true);
            enemyCount = gc.PlayerBallCount(false);
            if (rect != null) rect.Width = Share(playerCount, enemyCount) * startX;
            yield return null;
            yield return null;
        }
    }

    /// <summary>The player's share of all balls; exactly 0.5 for an even count, none against none included.</summary>
    internal static float Share(int playerCount, int enemyCount)
    {
        float t = playerCount + enemyCount;
        if (playerCount > enemyCount) return (t - enemyCount) / t;
        if (enemyCount > playerCount) return 1 - (t - playerCount) / t;
        return 0.5f;
    }

    /// <summary>Debug aid: takes the fill's rectangle again and logs its size.</summary>
    public void Debugg()
    {
        rect = moveObject?.GetComponent<RectTransform>();
        if (rect != null) Log.Info(new Vector2(rect.Width, rect.Height).ToString());
    }
}
