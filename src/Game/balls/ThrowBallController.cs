using System.Numerics;
using CannonClash.Platform;

/// <summary>A fired ball: flight, landing and claim of a ground, and the cloning of its crowd.</summary>
public class ThrowBallController : Component
{
    public bool isPlayer = true;
    public float forceSpeed;
    public bool canCollision = true;
    private float maxVel = 5;
    private bool collisionedWithGround;
    private Vector3 hitPoint;
    private Collider? col;
    private bool targetedWithOtherGround;
    private Vector3 lastGroundTouchPosition;
    private Collider? ground;
    private float count;
    private float left;
    private float lastCloneTime;
}
