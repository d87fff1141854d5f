using CannonClash.Platform;

/// <summary>Marks a ground's ball container and names its ground.</summary>
public class BallCollisionParent : Component
{
    [Required] public Ground? ground;
}
