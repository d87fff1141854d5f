using System.Numerics;
using CannonClash.Platform;

/// <summary>A side's cannon: shows the aim on its turn, fires a ball onto the marker and hands the turn over.</summary>
public class BomberController : Component
{
    /// <summary>Launch velocity and flight time of one shot.</summary>
    public sealed record LaunchData(Vector3 initialVelocity, float timeToTarget);

    public bool isPlayer = true;
    public LineRenderer? lineRenderer;
    public Transform? rotateCannon;
    public Transform? start;
    public Transform? target;
    public Transform? prefab;
    public Transform? cannonRotateUp;
    public float h = 25;
    public float gravity = -18;
    public bool debugPath;
    public bool useFixedHeight;
    public float fixedHeight;
    private Vector3 rotateCannonStartRot;
    private Vector3 targetStartPos;
    private ParticleSystem? _onLaunchParticle;
    private bool last = true;
    public SceneObject? handObject;
    private int looktype;
    public Vector3 upLook;
    public Vector3 secondUpLook;
    public Vector3 normalLook;
    public float upDist = 8;
    public float secondUpDist = 12;

    private LaunchData CalculateLaunchData() => throw new NotImplementedException();

    private void DrawPath() => throw new NotImplementedException();

    public void Player_Click(Transform? clickPos) => throw new NotImplementedException();
}
