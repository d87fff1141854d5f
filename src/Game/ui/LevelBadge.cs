using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The HUD's level badge around the corner label (which shows the shown level number, "07"): on a campaign level a
/// line under it with the level's place in the campaign and its chapter ("7 / 30 - LIME HILLS"); on a level replayed
/// from the map the replayed level's own number, place and chapter with a "REPLAY" mark; once the campaign is done
/// and earlier layouts come back, the shown number alone ("31") with the "REPLAY" mark.
/// </summary>
public class LevelBadge : Component
{
    /// <summary>The badge's words.</summary>
    public static class Strings
    {
        /// <summary>The place in the campaign ("7 / 30").</summary>
        public const string PlaceFormat = "{0} / {1}";

        /// <summary>What follows the place when the level's chapter has a name ("7 / 30 - LIME HILLS").</summary>
        public const string ChapterSeparator = " - ";
    }

    /// <summary>The corner label with the level number; rewritten only on a replay (its level's number).</summary>
    public Text? number;

    /// <summary>The line under the number: place and chapter (empty after the campaign).</summary>
    public Text? chapter;

    /// <summary>The "REPLAY" mark (shown on a replayed level and after the campaign).</summary>
    public SceneObject? replayMark;

    /// <summary>
    /// Writes the badge for the level being played. Called by the interface hub before its first frame, after it
    /// wrote the corner label.
    /// </summary>
    public void Show()
    {
        var session = PlaySession.Of(Engine);
        int level = session.ActiveLevel;
        int count = session.LevelCount;
        bool campaignLevel = session.IsReplay || Data.LevelShow <= count;
        if (number != null && session.IsReplay) number.Value = UIController.LevelLabel(level + 1);
        if (chapter != null)
        {
            var list = ChapterList.Of(Engine);
            string? name = list != null && list.TryFind(level, out int c, out _) ? list.chapters![c].name : null;
            string place = UiKit.Format(Strings.PlaceFormat, level + 1, count);
            chapter.Value = !campaignLevel ? "" : string.IsNullOrEmpty(name) ? place : place + Strings.ChapterSeparator + name;
        }
        replayMark?.SetActive(!campaignLevel || session.IsReplay);
    }
}
