using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A pill that says whose turn it is: "YOUR TURN" in the player's colour only while the player's shot can be made,
/// "WAIT" while the turn is the player's but the hold-off after the last shot still runs, "ENEMY TURN" in the enemy's
/// colour (each in the player's language), hidden once the war phase has begun. A tap released on the field before the player may fire is answered
/// with a dull click and a shake of the pill, so that it is never lost without a word. Follows the match every frame.
/// </summary>
public class TurnBanner : Component
{
    /// <summary>The pill's text.</summary>
    public Text? label;

    /// <summary>The pill's background.</summary>
    public Image? background;

    /// <summary>Background on the player's turn.</summary>
    public Color playerColor = new(0.184f, 0.49f, 1f);

    /// <summary>Background on the enemy's turn.</summary>
    public Color enemyColor = new(1f, 0.2314f, 0.2314f);

    /// <summary>Background while the player's turn waits for the hold-off.</summary>
    public Color waitColor = new(0.184f, 0.49f, 1f, 0.55f);

    /// <summary>String-table key of the text on the player's turn.</summary>
    public string playerText = "turn.player";

    /// <summary>String-table key of the text on the enemy's turn.</summary>
    public string enemyText = "turn.enemy";

    /// <summary>String-table key of the text while the player's turn has not begun yet.</summary>
    public string waitText = "turn.wait";

    /// <summary>How long the pill shakes after a tap that came too early, in unscaled seconds.</summary>
    public const float ShakeSeconds = 0.35f;

    private const int Hidden = 0, Player = 1, Enemy = 2, Waiting = 3;

    private int shown = -1;
    private float shakeLeft;
    private Vector3 restScale = Vector3.One;
    private int playerShots;

    /// <summary>How many taps came before the player could fire (each one answered with the not-yet cue).</summary>
    public int EarlyTaps { get; private set; }

    /// <summary>True while the pill shakes after an early tap.</summary>
    public bool Shaking => shakeLeft > 0;

    /// <summary>The pill's state now, from the match: hidden, the player's shot, the enemy's turn or the wait.</summary>
    public static int StateOf(GameController? gc) =>
        gc is not { IsDestroyed: false } || gc.warTurn ? Hidden
        : !gc.playerTurn ? Enemy
        : gc.canLaunch && GameController.leftPlayTime <= 0 ? Player
        : Waiting;

    /// <summary>Records the pill's resting size.</summary>
    protected override void Awake()
    {
        restScale = Transform.LocalScale;
        playerShots = ShotStats.PlayerFired;
    }

    /// <summary>Shows the turn of the current frame (only the changes touch the pill) and answers early taps.</summary>
    protected override void LateUpdate()
    {
        var gc = GameController.sharedInstance;
        int state = StateOf(gc);
        // A release that fired this very frame (the cannon may have run first) is no early tap.
        bool firedNow = ShotStats.PlayerFired != playerShots;
        playerShots = ShotStats.PlayerFired;
        if (state is Enemy or Waiting && !firedNow && Input.PointerReleased && !Input.IsPointerOverUi && Time.TimeScale > 0)
        {
            EarlyTaps++;
            shakeLeft = ShakeSeconds;
            GameSound.NotYet();
        }
        Shake();
        if (state == shown) return;
        shown = state;
        bool visible = state != Hidden;
        if (label != null)
        {
            label.SceneObject.SetActive(visible);
            label.Key = state switch { Player => playerText, Waiting => waitText, _ => enemyText };
        }
        if (background != null)
        {
            background.Enabled = visible;
            background.Color = state switch { Player => playerColor, Waiting => waitColor, _ => enemyColor };
        }
    }

    private void Shake()
    {
        if (shakeLeft <= 0) return;
        shakeLeft -= Time.UnscaledDeltaTime;
        if (shakeLeft <= 0)
        {
            Transform.LocalScale = restScale;
            return;
        }
        float t = 1 - shakeLeft / ShakeSeconds;
        // A quick swell that settles: 12 % bigger at first, wobbling back to rest.
        float swell = 0.12f * (1 - t) * StableMath.Cos(t * MathF.PI * 5);
        Transform.LocalScale = restScale * (1 + swell);
    }
}
