using CannonClash.Platform;

namespace ZunoGames;

/// <summary>What a win's end screen revealed: the level (zero-based), its stars, whether they beat the best, and whether it was a replay.</summary>
public readonly record struct WinReveal(int LevelIndex, int Stars, bool NewBest, bool Replay);

/// <summary>
/// Which level the player is on and how it was chosen, per engine: the campaign's stored level (the frontier), or a
/// replay of a level chosen on the map or with RETRY. A replay loads its level without touching "Level_" or
/// "LevelShow_"; a win stores only a better star count. Choosing the frontier itself is campaign play, so its win
/// moves the frontier as any win does. <see cref="SceneLoader.Load"/> always ends a replay. A choice takes effect
/// with the scene it loads: until then the level still running keeps what it was.
/// </summary>
public sealed class PlaySession
{
    private readonly Engine _engine;
    private int? _pendingReplay;
    private bool _pendingCampaign;

    private PlaySession(Engine engine)
    {
        _engine = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The session of <paramref name="engine"/>, created on first use.</summary>
    public static PlaySession Of(Engine engine)
    {
        var session = engine.GetService<PlaySession>();
        if (session == null)
        {
            session = new PlaySession(engine);
            engine.SetService(session);
        }
        return session;
    }

    /// <summary>The session of the running engine.</summary>
    public static PlaySession Current => Of(Engine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>The zero-based level being replayed, or null in campaign play.</summary>
    public int? ReplayLevel { get; private set; }

    /// <summary>Whether the level being played is a replay.</summary>
    public bool IsReplay => ReplayLevel != null;

    /// <summary>Raised once a win's end screen has shown its stars and buttons.</summary>
    public event Action<WinReveal>? WinRevealed;

    /// <summary>Levels in the build (scenes after the start-up scene).</summary>
    public int LevelCount => Math.Max(0, _engine.Scenes.SceneCount - 1);

    /// <summary>The zero-based level of the active scene, or -1 outside a level.</summary>
    public int ActiveLevel => _engine.Scenes.ActiveSceneIndex - 1;

    /// <summary>
    /// The level the campaign plays next (the stored "Level_"), or null once it is past the last level (every
    /// level is then won).
    /// </summary>
    public int? Frontier
    {
        get
        {
            int level = _engine.Store.GetInt("Level_", 0);
            return level >= 0 && level < LevelCount ? level : null;
        }
    }

    /// <summary>Whether the whole campaign has been won once: its card was shown, or the shown number passed the last level.</summary>
    public bool CampaignDone =>
        StarRecords.CampaignComplete(_engine.Store) || _engine.Store.GetInt("LevelShow_", 1) > LevelCount;

    /// <summary>
    /// Whether level <paramref name="levelIndex"/> may be played from the map: a won level (stars stored, before
    /// the frontier, or any level once the campaign is done) or the frontier itself.
    /// </summary>
    public bool IsUnlocked(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= LevelCount) return false;
        if (CampaignDone || StarRecords.Best(_engine.Store, levelIndex) > 0) return true;
        return Frontier is not int frontier || levelIndex <= frontier;
    }

    /// <summary>The level number the game shows and reports for the level being played: the replayed level's, else "LevelShow_".</summary>
    public int ShownNumber => ReplayLevel is int r ? r + 1 : Data.LevelShow;

    /// <summary>
    /// Plays level <paramref name="levelIndex"/>: the frontier as campaign play (<see cref="SceneLoader.Load"/>),
    /// any other unlocked level as a replay. A locked level does nothing. Returns whether a level was asked for.
    /// </summary>
    public bool Play(int levelIndex)
    {
        if (!IsUnlocked(levelIndex)) return false;
        if (levelIndex == Frontier)
        {
            SceneLoader.Load();
            return true;
        }
        Expect(levelIndex);
        _engine.Scenes.LoadScene(levelIndex + 1);
        return true;
    }

    /// <summary>Loads the level being played again: the replayed level, or the stored one in campaign play.</summary>
    public void Reload()
    {
        if (ReplayLevel is int r)
        {
            Expect(r);
            _engine.Scenes.LoadScene(r + 1);
        }
        else SceneLoader.Load();
    }

    /// <summary>The scene now asked for is campaign play. Called by <see cref="SceneLoader.Load"/>.</summary>
    internal void EndReplay() => Expect(null);

    private void Expect(int? replay)
    {
        _pendingReplay = replay;
        _pendingCampaign = replay == null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_pendingReplay is int r && scene.BuildIndex == r + 1) ReplayLevel = r;
        else if (_pendingCampaign) ReplayLevel = null;
        _pendingReplay = null;
        _pendingCampaign = false;
    }

    /// <summary>Tells the listeners what a win's end screen revealed.</summary>
    internal void RevealWin(WinReveal reveal) => WinRevealed?.Invoke(reveal);
}
