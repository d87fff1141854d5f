using CannonClash.Platform;

namespace ZunoGames;

/// <summary>One chapter of the campaign: its name, how many levels it holds (following the previous chapter's) and its lawn.</summary>
public struct Chapter
{
    /// <summary>The name shown on the level map and under the HUD's level badge.</summary>
    public string name;

    /// <summary>Levels in the chapter; the first chapter starts at level 1, each next one where the last ended.</summary>
    public int levels;

    /// <summary>The chapter's lawn (its levels' field material), whose colour the map shows.</summary>
    public Material? lawn;
}

/// <summary>
/// The campaign's chapters, as level data of the start-up scene (on the loader's object, so it lives as long as the
/// run). The level map and the HUD's level badge read the chapters from here.
/// </summary>
public class ChapterList : Component
{
    /// <summary>The chapters in campaign order.</summary>
    public Chapter[]? chapters;

    /// <summary>The run's chapter list (the start-up scene's), or null when the build has none.</summary>
    public static ChapterList? Of(Engine engine) => engine.FindObjectOfType<ChapterList>();

    /// <summary>The number of chapters.</summary>
    public int Count => chapters?.Length ?? 0;

    /// <summary>
    /// The chapter that holds level <paramref name="levelIndex"/> (zero-based) and the index of its first level,
    /// or false when the level is beyond the last chapter.
    /// </summary>
    public bool TryFind(int levelIndex, out int chapter, out int firstLevel)
    {
        chapter = -1;
        firstLevel = 0;
        if (chapters == null || levelIndex < 0) return false;
        for (int i = 0; i < chapters.Length; i++)
        {
            int count = Math.Max(0, chapters[i].levels);
            if (levelIndex < firstLevel + count)
            {
                chapter = i;
                return true;
            }
            firstLevel += count;
        }
        return false;
    }

    /// <summary>The levels the chapters cover together.</summary>
    public int LevelTotal
    {
        get
        {
            int total = 0;
            if (chapters != null) foreach (var c in chapters) total += Math.Max(0, c.levels);
            return total;
        }
    }
}
