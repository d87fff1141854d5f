using CannonClash.Platform;
using ZunoGames;

/// <summary>The level's interface hub: corner level label, end screen, next level.</summary>
public class UIController : Component
{
    /// <summary>The level's interface controller (the current engine's), or null.</summary>
    public static UIController? instance
    {
        get => GameState.Current.Interface;
        set => GameState.Current.Interface = value;
    }

    public EndPanel? endPanel;
    public Text? levelCounterText;

    /// <summary>The HUD's level badge; when set it writes the level's place and chapter in place of the plain number.</summary>
    public LevelBadge? badge;

    /// <summary>Becomes the hub of the current scene.</summary>
    protected override void Awake() => instance = this;

    /// <summary>
    /// Writes the shown level number into the corner label ("07", "12"), then lets the level badge add the level's
    /// place and chapter (a replay's badge shows the replayed level's number); neither changes afterwards.
    /// </summary>
    protected override void Start()
    {
        if (levelCounterText != null) levelCounterText.Value = LevelLabel(Data.LevelShow);
        badge?.Show();
    }

    /// <summary>Opens the end screen. Called once by the war phase, after the stored progress was updated.</summary>
    public void EndPanel(bool win) => endPanel?.Open(win);

    /// <summary>Loads the scene of the stored level (the next one after a win, the same one after a loss).</summary>
    public void Next() => SceneLoader.Load();

    internal static string LevelLabel(int levelShow) =>
        (levelShow < 10 ? "0" : "") + levelShow.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
