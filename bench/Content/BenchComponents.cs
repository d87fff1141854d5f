using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Bench.Content;

// Components shaped like a level's: a ground with its crowd, and the balls of the crowd.

public enum BenchSide
{
    Player,
    Enemy,
}

public sealed class BenchGround : Component
{
    public bool isPlayer;
    public float alan;
    public float maxVelocity = 2.5f;
    public bool isEmpty = true;
    public Transform? point;
    public Transform? ballParent;
    public List<Transform>? Balls;
}

public sealed class BenchBall : Component
{
    public BenchSide side;
    public float strength = 1;
    public Vector3 offset;
    public Color tint;
    public List<float>? Damages;
    public Material? look;
}
