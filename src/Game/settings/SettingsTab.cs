using CannonClash.Platform;

namespace ZunoGames;

/// <summary>One tab button of the settings screen: a click shows its page.</summary>
public sealed class SettingsTab : Component
{
    /// <summary>The screen whose page this tab shows.</summary>
    public SettingsScreen? Screen { get; internal set; }

    /// <summary>The page's index.</summary>
    public int Index { get; internal set; }

    /// <summary>The tab's background (green while its page shows).</summary>
    public Image? Background { get; internal set; }

    /// <summary>The tab's button.</summary>
    public Button? Button { get; internal set; }

    /// <summary>Bound to the tab's button: shows the page.</summary>
    public void Select() => Screen?.ShowPage(Index);
}
