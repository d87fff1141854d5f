using System.Collections;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>A side's cannon: shows the aim on its turn, fires a ball onto the marker and hands the turn over.</summary>
/// <remarks>
/// The after-frame step drives the whole turn: it pauses while the shared hold-off timer runs, shows the aim while
/// its side may fire, lets the player fire on a pointer release (or Space, Enter or the pad's A, see
/// <see cref="AimControls"/>) or glides the enemy's marker to a random empty
/// ground and fires on arrival. Every launch sets the hold-off to 2 s and gives the turn to the other side, whose
/// <c>canLaunch</c> comes back 0.75 s later.
/// </remarks>
public class BomberController : Component
{
    /// <summary>Launch velocity and flight time of one shot; a value, so aiming every frame allocates nothing.</summary>
    public readonly record struct LaunchData(Vector3 initialVelocity, float timeToTarget);

    public bool isPlayer = true;
    public LineRenderer? lineRenderer;
    public Transform? rotateCannon;
    [Required] public Transform? start;
    [Required] public Transform? target;
    [Required] public Transform? prefab;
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

    /// <summary>Gravity used when a level gives a cannon none that pulls down.</summary>
    private const float DefaultGravity = -18f;

    /// <summary>Lowest apex above the muzzle.</summary>
    private const float MinApex = 1.6f;

    /// <summary>
    /// Least height of the apex above the target. The usual apex rule always clears the target by at least this,
    /// so only a marker moved after the apex was chosen (the tutorial snap) ever raises it.
    /// </summary>
    private const float ApexClearance = 0.6f;

    private const int PathPoints = 31;
    private const float TiltDuration = 0.4f;

    private Action? _glideUpdate;
    private Action? _glideComplete;

    /// <summary>The downward gravity the arc and the world use: <see cref="gravity"/>, or the default if it does not pull down.</summary>
    private float FlightGravity => float.IsFinite(gravity) && gravity < 0 ? gravity : DefaultGravity;

    /// <summary>Finds the barrel, body and muzzle smoke by name where the level leaves them unset, and records the rest poses.</summary>
    protected override void Awake()
    {
        if (!(float.IsFinite(gravity) && gravity < 0))
        {
            Log.Error($"Cannon '{SceneObject.Name}': gravity {gravity} does not pull down; using {DefaultGravity}.");
            gravity = DefaultGravity;
        }
        _glideUpdate = OnGlideUpdate;
        _glideComplete = OnGlideComplete;

        if (target != null) targetStartPos = target.Position;
        else Log.Warning($"Cannon '{SceneObject.Name}' has no target marker.");
        cannonRotateUp ??= FindPart(isPlayer ? "player-cannon-up" : "enemy-cannon-up");
        rotateCannon ??= FindPart(isPlayer ? "player-cannon-rotate" : "enemy-cannon-rotate");
        if (rotateCannon != null) rotateCannonStartRot = rotateCannon.EulerAngles;

        string smokeName = isPlayer ? "Player Cannon Smoke" : "Enemy Cannon Smoke";
        _onLaunchParticle = Engine.Find(smokeName)?.GetComponent<ParticleSystem>();
        if (_onLaunchParticle == null) Log.Warning($"Cannon '{SceneObject.Name}': no particle effect named \"{smokeName}\".");
        else if (cannonRotateUp != null) _onLaunchParticle.Transform.SetParent(cannonRotateUp, true);
    }

    private Transform? FindPart(string name)
    {
        var found = Engine.Find(name);
        if (found == null) Log.Warning($"Cannon '{SceneObject.Name}': no scene object named \"{name}\".");
        return found?.Transform;
    }

    /// <summary>On the player's side, puts the victory effect under the barrel.</summary>
    protected override void Start()
    {
        if (!isPlayer || cannonRotateUp == null) return;
        var effect = OtherHolder.otherHolder?.particle;
        effect?.Transform.SetParent(cannonRotateUp, true);
    }

    /// <summary>After all per-frame work: pause, show the aim, and fire (player on release, enemy at a random empty ground).</summary>
    protected override void LateUpdate()
    {
        if (GameController.leftPlayTime > 0) return;
        var gc = GameController.sharedInstance;
        if (gc == null || target == null || start == null) return;
        if (!isPlayer && Tweens.IsTweening(target)) return;

        h = MathF.Max(1.6f * (target.Position.Y - start.Position.Y), MinApex);
        EnableDisableController(isPlayer == gc.playerTurn && gc.canLaunch && !gc.warTurn);
        if (isPlayer != gc.playerTurn) return;
        if (!gc.canLaunch)
        {
            RotateCannon(true);
            return;
        }

        if (!isPlayer)
        {
            var ground = gc.GetRandomGround(false);
            if (ground != null)
            {
                var aim = (ground.point ?? ground.Transform).Position;
                var to = new Vector3(aim.X, target.Position.Y, aim.Z);
                Tweens.Move(target, to, Random.Range(0.75f, 1.25f)).OnUpdate(_glideUpdate!).OnComplete(_glideComplete!);
            }
            gc.canLaunch = false;
            return;
        }

        bool fire = false;
        if (Input.PointerReleased)
        {
            if (Input.IsPointerOverUi) Log.Info("UI");
            else fire = true;
        }
        else if (!Input.PointerHeld && AimControls.FirePressed(Engine)) fire = true;
        if (fire)
        {
            gc.canLaunch = false;
            target.GetComponent<BomberTargetDragger>()?.Check();
            Launch();
            RotateCannon(true);
            return;
        }

        if (debugPath) DrawPath();
        RotateCannon(false);
    }

    private void OnGlideUpdate()
    {
        if (debugPath) DrawPath();
        RotateCannon(false);
    }

    private void OnGlideComplete()
    {
        Launch();
        RotateCannon(true);
        if (GameController.sharedInstance is { } gc) gc.canLaunch = true;
    }

    /// <summary>Shows or hides the line and the marker together, only when the visibility changes.</summary>
    private void EnableDisableController(bool enable)
    {
        if (enable == last) return;
        last = enable;
        lineRenderer?.SceneObject.SetActive(enable);
        target?.SceneObject.SetActive(enable);
    }

    /// <summary>Turns the body toward the marker about the vertical axis, or (after 0.3 s) back to its rest pose in 0.5 s.</summary>
    private void RotateCannon(bool _reset)
    {
        if (rotateCannon == null) return;
        if (_reset)
        {
            Tweens.Rotate(rotateCannon, rotateCannonStartRot, 0.5f).SetDelay(0.3f);
            return;
        }
        if (target == null) return;
        var m = target.Position;
        Tweens.LookAt(rotateCannon, new Vector3(m.X, rotateCannon.Position.Y, m.Z), 0);
    }

    /// <summary>Fires one ball at the marker and hands the turn over; the muzzle smoke plays 10 ms later.</summary>
    private async void Launch()
    {
        EnableDisableController(false);
        RotateCannon(true);
        GameController.leftPlayTime = 2;
        if (isPlayer) Haptic.Vibrate(VibrateType.Throwed);
        float g = FlightGravity;
        Engine.Physics?.Gravity = new Vector3(0, g, 0);

        if (prefab != null && start != null && target != null)
        {
            var ball = Instantiate(prefab.SceneObject);
            ball.SetActive(true);
            ball.Transform.Position = start.Position;
            var body = ball.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.UseGravity = true;
                body.Velocity = CalculateLaunchData().initialVelocity;
            }
            ShotStats.Fired(isPlayer);
            GameSound.Fire(isPlayer);
        }

        StartRoutine(LauncEnabler());
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
        if (target != null) target.Position = targetStartPos;
        await Delay(10);
        try
        {
            _onLaunchParticle!.Play();
        }
        catch (Exception)
        {
            // a missing or broken smoke effect must not disturb the shot
        }
    }

    /// <summary>Gives the turn to the other side at once, then restores the floors' looks and <c>canLaunch</c> 0.75 s later.</summary>
    private IEnumerator LauncEnabler()
    {
        if (GameController.sharedInstance is { } gc) gc.playerTurn = !isPlayer;
        yield return Wait.Seconds(0.75f);
        gc = GameController.sharedInstance;
        if (gc == null) yield break;
        gc.TurnChanged();
        gc.canLaunch = true;
    }

    /// <summary>Turns toward the marker for half a second, then fires, whoever's turn it is.</summary>
    private IEnumerator Cannon(Transform? target)
    {
        float timer = 0.5f;
        while (true)
        {
            timer -= Time.DeltaTime;
            RotateCannon(false);
            yield return null;
            if (timer <= 0) break;
        }
        Launch();
        RotateCannon(true);
        if (GameController.sharedInstance is { } gc) gc.canLaunch = false;
    }

    /// <summary>Called by level controls or animations: fires after half a second of turning. <paramref name="clickPos"/> plays no part.</summary>
    public void Player_Click(Transform? clickPos) => StartRoutine(Cannon(clickPos));

    /// <summary>The launch velocity and flight time from the muzzle to the marker with the current apex and gravity; always finite.</summary>
    private LaunchData CalculateLaunchData()
    {
        var s = start?.Position ?? Transform.Position;
        var p = target?.Position ?? s;
        return Solve(s, p, h, FlightGravity);
    }

    /// <summary>
    /// Ballistic arc from <paramref name="s"/> through an apex <paramref name="apex"/> above it down onto
    /// <paramref name="p"/>, under a downward gravity <paramref name="g"/>. The apex is raised where needed so that it
    /// is at least <see cref="MinApex"/> and clears the target by <see cref="ApexClearance"/>: the square roots
    /// then always have a real value.
    /// </summary>
    private static LaunchData Solve(Vector3 s, Vector3 p, float apex, float g)
    {
        double dY = p.Y - s.Y;
        double hh = apex;
        if (!double.IsFinite(hh) || hh < MinApex) hh = MinApex;
        if (hh < dY + ApexClearance) hh = dY + ApexClearance;
        double tUp = Math.Sqrt(-2.0 * hh / g);
        double tDown = Math.Sqrt(2.0 * (dY - hh) / g);
        double t = tUp + tDown;
        double vUp = Math.Sqrt(-2.0 * g * hh);
        double sign = g < 0 ? -1 : 1;
        var v = new Vector3((float)((p.X - s.X) / t), (float)(-vUp * sign), (float)((p.Z - s.Z) / t));
        return new LaunchData(v, (float)t);
    }

    /// <summary>Writes the 31 points of the preview arc and tilts the barrel by the marker's distance.</summary>
    private void DrawPath()
    {
        var data = CalculateLaunchData();
        var v = data.initialVelocity;
        float total = data.timeToTarget;
        float g = FlightGravity;
        if (lineRenderer != null && start != null)
        {
            lineRenderer.PositionCount = PathPoints;
            lineRenderer.SetPosition(0, start.Position);
            for (int j = 1; j < PathPoints; j++)
            {
                float t = (j + 1) / 30f * total;
                lineRenderer.SetPosition(j, start.Position + v * t + 0.5f * new Vector3(0, g, 0) * t * t);
            }
        }

        if (cannonRotateUp == null || target == null || Tweens.IsTweening(cannonRotateUp)) return;
        float d = Vector3.Distance(Transform.Position, target.Position);
        int pose = NextPose(looktype, d);
        if (pose == looktype) return;
        looktype = pose;
        Tweens.RotateLocal(cannonRotateUp, pose switch { 2 => upLook, 1 => secondUpLook, _ => normalLook }, TiltDuration);
    }

    /// <summary>The barrel pose after <paramref name="current"/> for a marker <paramref name="d"/> away (0 normal, 1 second-up, 2 up).</summary>
    private int NextPose(int current, float d)
    {
        bool up = d <= upDist && d > secondUpDist;
        bool far = d > upDist && d > secondUpDist;
        return current switch
        {
            0 => up ? 2 : d <= secondUpDist ? 1 : 0,
            1 => up ? 2 : far ? 0 : 1,
            _ => d <= secondUpDist ? 1 : far ? 0 : 2,
        };
    }

    // Hooks for the tests of this assembly.
    internal LaunchData LaunchDataNow() => CalculateLaunchData();

    internal void DrawPathNow() => DrawPath();

    internal int LookType
    {
        get => looktype;
        set => looktype = value;
    }

    internal static LaunchData SolveArc(Vector3 muzzle, Vector3 marker, float apex, float g) => Solve(muzzle, marker, apex, g);
}
