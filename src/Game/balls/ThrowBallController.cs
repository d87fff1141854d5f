using System.Collections;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>A fired ball: flight, landing and claim of a ground, and the cloning of its crowd.</summary>
/// <remarks>
/// Physics flies the ball; this component only reacts to its contacts. Walls and fences just lower the later speed
/// limit. Any other contact remembers the collider and schedules a landing 0.3 s later, once the ball is down at
/// 0.4 or below; a ground contact also holds the ball low for 3 s. A landing on a ground collider whose ground is
/// still empty claims it for the ball's side and starts the cloning; every landing freezes the ball and shrinks it
/// to nothing. The ball is never destroyed: it stays in the scene at zero scale.
/// </remarks>
public partial class ThrowBallController : Component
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
    private bool landed;
    private Ground? filling;

    private const string GroundTag = "Ground";
    private const float HoldHeight = 0.6f;
    private const float LandHeight = 0.4f;
    private const float SettleDelay = 0.3f;

    private Rigidbody? _body;
    private Action? _land;
    private Func<bool>? _lowEnough;

    private Rigidbody? Body => _body ??= GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Once landed on a ground collider, keeps the ball's speed at or below <c>maxVel</c> (direction kept).</summary>
    protected override void Update()
    {
        if (!collisionedWithGround) return;
        var body = Body;
        if (body == null) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > maxVel) body.Velocity = maxVel <= 0 ? Vector3.Zero : v * (maxVel / speed);
    }

    /// <summary>A solid contact of the ball's body: handled like any other touch.</summary>
    protected override void OnContactBegin(Contact contact) => VVoid(contact.Other);

    /// <summary>The ball entered a trigger volume: handled like any other touch.</summary>
    protected override void OnTriggerEnter(Collider other) => VVoid(other);

    /// <summary>Leaving the trigger volume of the ground the ball is in forgets that ground.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (ground != null && other == ground) ground = null;
    }

    /// <summary>The contact handler: speed limit, the remembered collider and ground, and the delayed landing.</summary>
    private void VVoid(Collider other)
    {
        if (!targetedWithOtherGround && col != null && other != col) targetedWithOtherGround = true;
        if (col != null && other == col) lastGroundTouchPosition = Transform.Position;

        string tag = other.SceneObject.Tag;
        if (canCollision)
        {
            maxVel = Math.Clamp(maxVel - 1, 0, 5);
            if (tag is "Wall" or "Fences") return;
            if (tag == GroundTag)
            {
                ground = other;
                canCollision = false;
                StartRoutine(HeightMixer());
            }
            col = other;
            lastGroundTouchPosition = Transform.Position;
            StartRoutine(FuncDelayer(_land ??= Land, SettleDelay));
        }
        else if (ground == null && tag == GroundTag)
        {
            lastGroundTouchPosition = Transform.Position;
            col = other;
            ground = other;
        }
    }

    /// <summary>Holds the ball at a height of at most 0.6 for 3 seconds, after every frame and physics step.</summary>
    /// <remarks>
    /// Each pass takes the scaled time since the previous pass off the timer. The passes resume inside the physics
    /// step, where the frame time reads as the fixed step; counting that instead would stretch the hold to several
    /// times 3 s.
    /// </remarks>
    private IEnumerator HeightMixer()
    {
        float limit = HoldHeight;
        float timer = 3f;
        float frameTime = Time.DeltaTime;
        float lastPass = Time.TimeSinceStart;
        while (true)
        {
            timer -= frameTime;
            var p = Transform.Position;
            if (p.Y > limit) Transform.Position = new Vector3(p.X, limit, p.Z);
            yield return null;
            yield return Wait.FixedStep;
            float now = Time.TimeSinceStart;
            frameTime = now - lastPass;
            lastPass = now;
            if (timer <= 0) yield break;
        }
    }

    /// <summary>Waits <paramref name="time"/> scaled seconds, then until the ball is at or below 0.4, then runs <paramref name="act"/>.</summary>
    private IEnumerator FuncDelayer(Action act, float time)
    {
        yield return Wait.Seconds(time);
        yield return Wait.Until(_lowEnough ??= IsLowEnough);
        act();
    }

    private bool IsLowEnough() => Transform.Position.Y <= LandHeight;

    /// <summary>
    /// The landing: a ground collider whose ground is still empty is claimed for this ball's side and filled;
    /// in every case the ball turns kinematic and shrinks to zero scale over 1 s.
    /// </summary>
    /// <remarks>
    /// A collider tagged "Ground" with no <see cref="Ground"/> on itself or an ancestor claims nothing: the ball
    /// only freezes and shrinks.
    /// </remarks>
    private void Land()
    {
        landed = true;
        GameSound.Land();
        if (col != null && col.SceneObject.Tag == GroundTag)
        {
            hitPoint = Transform.Position;
            collisionedWithGround = true;
            var g = col.GetComponentInParent<Ground>();
            if (g != null && g.isEmpty)
            {
                canCollision = false;
                g.isEmpty = false;
                g.isPlayer = isPlayer;
                ShotStats.Claimed(isPlayer);
                GameSound.Claim();
                StartRoutine(Clone(g));
            }
        }
        var body = Body;
        if (body != null) body.IsKinematic = true;
        Tweens.Scale(Transform, Vector3.Zero, 1f);
    }

    /// <summary>Whether the ball has landed (claimed or not).</summary>
    public bool Landed => landed;

    /// <summary>
    /// Called when the war is forced with F: a ball that has not landed yet is taken out of play (its object goes
    /// inactive, which stops its routines); a ball whose crowd is still filling makes the rest of it at once.
    /// </summary>
    public void SettleForWar()
    {
        if (!landed)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (filling == null || filling.IsDestroyed || left <= 0) return;
        int rest = (int)MathF.Ceiling(left);
        left = 0;
        filling.AddCrowdAtOnce(rest);
    }

    // Hooks for the tests of this assembly.
    internal float MaxVel => maxVel;

    internal Collider? LastCollider => col;

    internal Collider? GroundCollider => ground;

    internal Vector3 LastGroundTouchPosition => lastGroundTouchPosition;

    internal bool CollisionedWithGround => collisionedWithGround;

    internal float CloneLeft => left;

    internal void ContactBegin(Contact contact) => OnContactBegin(contact);

    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void TriggerExit(Collider other) => OnTriggerExit(other);
}
