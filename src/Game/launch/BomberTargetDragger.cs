using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// Drags the player's target marker by the pointer's motion during the player's turn; while the pointer is not held,
/// the keys and the pad move it (<see cref="AimControls"/>).
/// </summary>
/// <remarks>
/// The drag is relative: each held frame moves the marker by that frame's pointer motion (screen x to local x,
/// screen y to local z) times the frame time and <see cref="speed"/>, so it never jumps to the finger. In tutorial
/// mode a marker 2 units or more from the tutorial centre only takes moves that do not take it farther away, from
/// the pointer, the keys and the pad alike.
/// While the marker's object is inactive (the aim is hidden) nothing here runs.
/// </remarks>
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

    /// <summary>Records the start position and gives the marker's sprite full opacity.</summary>
    protected override void Awake()
    {
        startPos = Transform.Position;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = sprite.Color.WithAlpha(1f);
        if (isTutorial && (tutorialCenter == null || tutorialParent == null))
            Log.Warning($"Marker '{SceneObject.Name}' is in tutorial mode without its centre or hint; those parts are skipped.");
    }

    /// <summary>Moves the marker by the pointer's motion while the player's turn lasts and the pointer is held.</summary>
    protected override void Update()
    {
        if (!isPlayer) return;
        var gc = GameController.sharedInstance;
        if (gc == null || !gc.playerTurn)
        {
            mousePosGetted = false;
            return;
        }

        if (!Input.PointerHeld) MoveByKeys();

        var pointer = new Vector3(Input.PointerPosition, 0);
        if (Input.PointerPressed)
        {
            lastClickPos = pointer;
            mousePosGetted = true;
        }

        if (Input.PointerHeld)
        {
            if (!mousePosGetted)
            {
                mousePosGetted = true;
                lastClickPos = pointer;
            }
            float dx = pointer.X - lastClickPos.X;
            float dy = pointer.Y - lastClickPos.Y;
            var local = Transform.LocalPosition;
            // the player's sensitivity is a factor on the designed gain; at 1 the motion is exactly the designed one
            float step = Time.DeltaTime * speed * GameSettings.Of(Engine).AimSensitivity;
            float newX = local.X + dx * step;
            float newZ = local.Z + dy * step;

            if (isTutorial && tutorialCenter != null)
            {
                lastClickPos = pointer;
                if (TutorialRefuses(newX, newZ)) return;
            }

            Tweens.MoveLocalAxis(Transform, 0, newX, 0);
            Tweens.MoveLocalAxis(Transform, 2, newZ, 0);
            lastClickPos = pointer;
        }

        if (Input.PointerReleased)
        {
            mousePosGetted = false;
            if (isTutorial) tutorialParent?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The keys' and the pad's motion of this frame (screen x to local x, screen y to local z).</summary>
    private void MoveByKeys()
    {
        var motion = AimControls.Motion(Engine, Time.DeltaTime);
        if (motion == Vector2.Zero) return;
        var local = Transform.LocalPosition;
        float newX = local.X + motion.X;
        float newZ = local.Z + motion.Y;
        if (isTutorial && tutorialCenter != null && TutorialRefuses(newX, newZ)) return;
        Tweens.MoveLocalAxis(Transform, 0, newX, 0);
        Tweens.MoveLocalAxis(Transform, 2, newZ, 0);
    }

    /// <summary>In tutorial mode: a marker 2 units or more from the centre may not move farther from it.</summary>
    private bool TutorialRefuses(float newX, float newZ)
    {
        var centre = tutorialCenter!.Position;
        var here = Transform.Position;
        float d1 = Vector3.Distance(here, centre);
        float d2 = Vector3.Distance(new Vector3(newX, here.Y, newZ), centre);
        return d2 > d1 && d1 >= 2;
    }

    /// <summary>In tutorial mode, snaps a marker more than one unit from the tutorial centre onto it.</summary>
    public void Check()
    {
        if (!isTutorial || tutorialCenter == null) return;
        var centre = tutorialCenter.Position;
        if (Vector3.Distance(Transform.Position, centre) > 1f) Transform.Position = centre;
    }
}
