using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The best star count of every level the player has won and the campaign's completion, kept in the progress store
/// beside <see cref="Data"/>'s values under keys of their own: "Stars_N" for level number N (1 to 3; a level never
/// won has no key) and "Campaign_" (1 once the last level's completion card has been shown). Every write saves at
/// once, through the store's atomic save; a damaged or out-of-range entry reads as no stars.
/// </summary>
public static class StarRecords
{
    /// <summary>Prefix of the per-level keys: "Stars_1" is the first level.</summary>
    public const string KeyPrefix = "Stars_";

    /// <summary>The key that says the campaign's completion card has been shown.</summary>
    public const string CampaignKey = "Campaign_";

    /// <summary>The most stars a win earns.</summary>
    public const int MaxStars = 3;

    private static readonly string[] Keys = Enumerable.Range(1, 64).Select(n => KeyPrefix + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The store key of the level with zero-based index <paramref name="levelIndex"/>.</summary>
    public static string Key(int levelIndex) =>
        levelIndex >= 0 && levelIndex < Keys.Length ? Keys[levelIndex] : KeyPrefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The best stars (0 to 3) stored for level <paramref name="levelIndex"/>; 0 when never won or damaged.</summary>
    public static int Best(KeyValueStore store, int levelIndex)
    {
        int stars = store.GetInt(Key(levelIndex), 0);
        return stars is >= 0 and <= MaxStars ? stars : 0;
    }

    /// <summary>
    /// Keeps <paramref name="stars"/> for level <paramref name="levelIndex"/> when it beats the stored best, and
    /// saves. Returns whether it did (a new best); a count outside 1 to 3 is never stored.
    /// </summary>
    public static bool Record(KeyValueStore store, int levelIndex, int stars)
    {
        if (levelIndex < 0 || stars < 1 || stars > MaxStars || stars <= Best(store, levelIndex)) return false;
        store.SetInt(Key(levelIndex), stars);
        store.Save();
        return true;
    }

    /// <summary>The sum of the best stars of the first <paramref name="levelCount"/> levels.</summary>
    public static int Total(KeyValueStore store, int levelCount)
    {
        int total = 0;
        for (int i = 0; i < levelCount; i++) total += Best(store, i);
        return total;
    }

    /// <summary>Whether the campaign's completion card has been shown (exactly 1 stored under "Campaign_").</summary>
    public static bool CampaignComplete(KeyValueStore store) => store.GetInt(CampaignKey, 0) == 1;

    /// <summary>Stores that the completion card has been shown, and saves.</summary>
    public static void MarkCampaignComplete(KeyValueStore store)
    {
        store.SetInt(CampaignKey, 1);
        store.Save();
    }
}
