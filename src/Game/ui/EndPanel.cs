using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The end screen and its timed reveal.</summary>
public class EndPanel : Component
{
    public CanvasGroup[]? buttons;
    public CanvasGroup[]? texts;
    public CanvasGroup? balanceCounter;
    public CanvasGroup? levelPanel;
    public Text? levelTmp;
    public CanvasGroup[]? stars;
    public CanvasGroup[]? starsout;

    public void Open(bool win) => throw new NotImplementedException();

    public void NextClick() => throw new NotImplementedException();
}
