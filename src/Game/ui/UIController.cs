using CannonClash.Platform;
using ZunoGames;

/// <summary>The level's interface hub: corner level label, end screen, next level.</summary>
public class UIController : Component
{
    public static UIController? instance;
    public EndPanel? endPanel;
    public Text? levelCounterText;

    public void EndPanel(bool win) => throw new NotImplementedException();

    public void Next() => throw new NotImplementedException();
}
