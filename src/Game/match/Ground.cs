using System.Collections;
using System.Numerics;
using CannonClash.Platform;

/// <summary>A platform the first landing ball claims; keeps its side's balls (later its soldiers).</summary>
public partial class Ground : Component
{
    private const float ReadyDelay = 3f;

    public bool isPlayer;
    public float alan;
    public float maxVelocity = 2.5f;
    public bool isEmpty = true;
    public bool isCloneAnimationEnded;
    public Transform? point;
    [Required] public Transform? ballParent;
    public List<Rigidbody> Balls = new();
    private bool checkVelocity = true;
    private bool canPunch;
    private float left;

    private readonly List<MeshRenderer> _renderers = new();

    // Below this many balls a scan is as quick as the grid.
    internal const int GridThreshold = 48;
    private const float GridCell = 1f;
    private readonly BallGrid _grid = new();
    private (int Frame, float FixedTime, int Count, Rigidbody? First, Rigidbody? Last) _gridKey = (-1, 0, 0, null, null);

    /// <summary>A uniformly random ball of <see cref="Balls"/> (the list must not be empty).</summary>
    public Rigidbody GetBall => Balls[Random.Range(0, Balls.Count)];

    /// <summary>
    /// The ball nearest to <paramref name="position"/> (squared distance) among those whose own object is active;
    /// equally distant balls keep list order, so the earlier one wins. Null when no ball qualifies. Allocates nothing.
    /// </summary>
    public Rigidbody? GetClosestBall(Vector3 position)
    {
        if (Balls.Count >= GridThreshold && float.IsFinite(position.X) && float.IsFinite(position.Z) && CurrentGrid() is { } grid)
            return grid.Nearest(Balls, position);
        return ScanClosestBall(position);
    }

    /// <summary>The plain scan behind <see cref="GetClosestBall"/> (the grid gives the same answers).</summary>
    internal Rigidbody? ScanClosestBall(Vector3 position)
    {
        Rigidbody? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < Balls.Count; i++)
        {
            var ball = Balls[i];
            if (ball == null || ball.IsDestroyed || !ball.SceneObject.ActiveSelf) continue;
            float d = Vector3.DistanceSquared(ball.Transform.Position, position);
            if (best == null || d < bestDistance)
            {
                best = ball;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest-ball grid for this moment: rebuilt when a frame or a physics step has passed since the last build,
    /// or the list changed length or ends. Within the war the balls move only in physics steps (a hop moves them up,
    /// which the grid's floor-plane bound allows for), so one build serves every query of a frame. Null outside a
    /// running scene.
    /// </summary>
    private BallGrid? CurrentGrid()
    {
        var engine = SceneObject.Engine;
        if (engine == null) return null;
        var key = (engine.Time.FrameCount, engine.Time.FixedTime, Balls.Count, Balls[0], Balls[^1]);
        if (key != _gridKey)
        {
            _grid.Build(Balls, GridCell);
            _gridKey = key;
        }
        return _grid;
    }

    /// <summary>
    /// Takes a ball into the ground: makes it a child of <see cref="ballParent"/> keeping its world pose, appends it
    /// to <see cref="Balls"/>, and gives every mesh renderer on it and its active children the material of the
    /// ground's side.
    /// </summary>
    public void AddBall(Rigidbody ball)
    {
        ball.Transform.SetParent(ballParent, true);
        Balls.Add(ball);
        var material = GameController.sharedInstance?.GetMaterial(isPlayer);
        _renderers.Clear();
        ball.SceneObject.GetComponentsInChildren(_renderers, includeInactive: false);
        foreach (var r in _renderers) r.Material = material;
        _renderers.Clear();
    }

    /// <summary>
    /// Level authoring: makes the ground's ball container "Ball Parent : " + the ground's name at the world origin,
    /// under the object named "Ball Parents" (when there is one), with a marker naming this ground.
    /// </summary>
    public void CreateBallParent()
    {
        var scene = SceneObject.Scene ?? Engine.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
        var container = scene.CreateObject("Ball Parent : " + SceneObject.Name);
        ballParent = container.Transform;
        ballParent.Position = Vector3.Zero;
        var parents = Engine.Find("Ball Parents");
        if (parents != null) ballParent.SetParent(parents.Transform, true);
        var marker = container.AddComponent<BallCollisionParent>();
        marker.ground = this;
    }

    /// <summary>Begins the ready routine before the ground's first frame.</summary>
    protected override void Start() => StartRoutine(ReadyForWar());

    /// <summary>
    /// Tags the ground's direct children that carry a box collider "Ground" (thrown balls land on these), waits for the
    /// first ball, then 3 s of scaled time, and marks the ground ready for the war.
    /// </summary>
    private IEnumerator ReadyForWar()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<BoxCollider>() != null) child.Tag = "Ground";
        }
        yield return Wait.Until(() => Balls.Count > 0);
        yield return Wait.Seconds(ReadyDelay);
        isCloneAnimationEnded = true;
    }
}
