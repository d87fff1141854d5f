using System.Numerics;
using CannonClash.Platform;

/// <summary>Drags the player's target marker by the pointer's motion during the player's turn.</summary>
public class BomberTargetDragger : Component
{
    public bool isPlayer = true;
    public int clickLayer;
    public BomberController? controller;
    [LevelData] private float speed = 10;
    [LevelData] private Vector3 lastClickPos;
    private bool mousePosGetted;
    private Vector3 startPos;
    [LevelData] private bool isTutorial;
    [LevelData] private Transform? tutorialCenter;
    [LevelData] private Transform? tutorialParent;

    /// <summary>In tutorial mode, snaps a marker more than one unit from the tutorial centre onto it.</summary>
    public void Check() => throw new NotImplementedException();
}
