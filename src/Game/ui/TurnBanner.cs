using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A pill that says whose turn it is ("YOUR TURN" in the player's colour or "ENEMY TURN" in the enemy's, in the player's language), hidden
/// once the war phase has begun. Follows the match controller's turn flag every frame.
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
    public Color enemyColor = new(1f, 0.23f, 0.23f);

    /// <summary>String-table key of the text on the player's turn.</summary>
    public string playerText = "turn.player";

    /// <summary>String-table key of the text on the enemy's turn.</summary>
    public string enemyText = "turn.enemy";

    private int shown = -1;

    /// <summary>Shows the turn of the current frame (only the changes touch the pill).</summary>
    protected override void LateUpdate()
    {
        var gc = GameController.sharedInstance;
        int state = gc is not { IsDestroyed: false } || gc.warTurn ? 0 : gc.playerTurn ? 1 : 2;
        if (state == shown) return;
        shown = state;
        bool visible = state != 0;
        if (label != null)
        {
            label.SceneObject.SetActive(visible);
            label.Key = state == 1 ? playerText : enemyText;
        }
        if (background != null)
        {
            background.Enabled = visible;
            background.Color = state == 1 ? playerColor : enemyColor;
        }
    }
}
