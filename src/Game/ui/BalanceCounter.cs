using System.Collections;
using CannonClash.Platform;

/// <summary>Keeps the balance bar's fill proportional to the player's share of all balls.</summary>
public class BalanceCounter : Component
{
    public static BalanceCounter? instance;
    [LevelData] private Transform? moveObject;
    [LevelData] private Transform? maxPoint;
    [LevelData] private Transform? minPoint;
    [LevelData] private Transform? centerPoint;
    private RectTransform? rect;
    private float startX;
    private int playerCount;
    private int enemyCount;

    public IEnumerator Set() => throw new NotImplementedException();

    public void Debugg() => throw new NotImplementedException();
}
