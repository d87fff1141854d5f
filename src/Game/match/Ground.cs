using System.Numerics;
using CannonClash.Platform;

/// <summary>A platform the first landing ball claims; keeps its side's balls (later its soldiers).</summary>
public partial class Ground : Component
{
    public bool isPlayer;
    public float alan;
    public float maxVelocity = 2.5f;
    public bool isEmpty = true;
    public bool isCloneAnimationEnded;
    public Transform? point;
    public Transform? ballParent;
    public List<Rigidbody> Balls = new();
    private bool checkVelocity = true;
    private bool canPunch;
    private float left;

    /// <summary>A uniformly random ball of <see cref="Balls"/> (the list must not be empty).</summary>
    public Rigidbody GetBall => throw new NotImplementedException();

    /// <summary>The nearest ball whose object is active (stable: ties keep list order), or none.</summary>
    public Rigidbody? GetClosestBall(Vector3 position) => throw new NotImplementedException();

    /// <summary>Takes a ball into the ground: parents it under the container, lists it, gives it the side's material.</summary>
    public void AddBall(Rigidbody ball) => throw new NotImplementedException();

    /// <summary>Level authoring: makes the ground's ball container under "Ball Parents".</summary>
    public void CreateBallParent() => throw new NotImplementedException();
}
