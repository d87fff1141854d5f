using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The HUD's level badge: on a campaign level its place in the campaign ("7 / 30") with the chapter's name under it;
/// once the campaign is done and earlier layouts come back, the shown level number ("31") with a "REPLAY" mark, as
/// on a level replayed from the map (which shows its own place and chapter).
/// </summary>
public class LevelBadge : Component
{
    /// <summary>The badge's words.</summary>
    public static class Strings
    {
        /// <summary>The place in the campaign ("7 / 30").</summary>
        public const string PlaceFormat = "{0} / {1}";
    }

    /// <summary>The number ("7 / 30", or "31" after the campaign).</summary>
    public Text? number;

    /// <summary>The chapter's name under the number (empty after the campaign).</summary>
    public Text? chapter;

    /// <summary>The "REPLAY" mark (shown on a replayed level and after the campaign).</summary>
    public SceneObject? replayMark;

    /// <summary>Writes the badge for the level being played. Called by the interface hub before its first frame.</summary>
    public void Show()
    {
        var session = PlaySession.Of(Engine);
        int level = session.ActiveLevel;
        int count = session.LevelCount;
        bool campaignLevel = session.IsReplay || Data.LevelShow <= count;
        if (number != null)
        {
            number.Value = campaignLevel
                ? UiKit.Format(Strings.PlaceFormat, level + 1, count)
                : Data.LevelShow.ToString(CultureInfo.InvariantCulture);
        }
        if (chapter != null)
        {
            var list = ChapterList.Of(Engine);
            chapter.Value = campaignLevel && list != null && list.TryFind(level, out int c, out _) ? list.chapters![c].name ?? "" : "";
        }
        replayMark?.SetActive(!campaignLevel || session.IsReplay);
    }
}
