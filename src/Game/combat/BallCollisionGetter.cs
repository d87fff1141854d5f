using CannonClash.Platform;

/// <summary>The contact rule of a player soldier: a one-for-one trade with the first enemy soldier it touches.</summary>
public class BallCollisionGetter : Component
{
    private bool canCollision = true;
    private bool onCreated;
}
