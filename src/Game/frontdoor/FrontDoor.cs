using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The game's menus around the levels, on a canvas of their own that lives for the whole run: the title (shown once,
/// over the first level loaded, when the run asks for it), the level map, the campaign's
/// completion card and the quit question. Open screens form a stack, the last opened on top (also for the keys: each
/// screen is a focus scope, see <see cref="MenuScreen"/>); while any is open the level is held as the pause holds it
/// (and let go again when the last one closes, unless it was already paused).
/// Only a window run played by a person installs it (<see cref="Install"/>); headless, bot, replay and balance runs
/// have none, so their matches are exactly those of the levels alone.
/// </summary>
public sealed class FrontDoor : Component, IFrontDoor
{
    private readonly List<MenuScreen> _open = new();
    private bool _titleShown;
    private bool _pausedByMenus;
    private int _backFrame = -1;

    /// <summary>Whether the title opens over the first level loaded.</summary>
    public bool showTitle;

    /// <summary>The title screen.</summary>
    public TitleScreen? title;

    /// <summary>The level map.</summary>
    public LevelMap? map;

    /// <summary>The campaign's completion card.</summary>
    public CampaignCard? card;

    /// <summary>The quit question.</summary>
    public QuitQuestion? quit;

    /// <inheritdoc />
    public bool IsOpen => _open.Count > 0;

    /// <inheritdoc />
    public bool HoldsKeys => IsOpen || _backFrame == Engine.Time.FrameCount;

    /// <summary>The screen on top, or null.</summary>
    public MenuScreen? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>
    /// Makes the front door of <paramref name="engine"/> (before or after it starts; call with the engine entered):
    /// its canvas in the scenes that survive loads, its screens, and the engine service <see cref="IFrontDoor"/>.
    /// </summary>
    public static FrontDoor Install(Engine engine, bool showTitle)
    {
        var root = engine.Scenes.Persistent.CreateObject("Front Door");
        root.AddComponent<RunsWhilePaused>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        canvas.ShrinkToFit = true;
        canvas.TurnReferenceInLandscape = true;
        canvas.SortOrder = 100;
        var door = new FrontDoor { showTitle = showTitle };
        door.title = door.AddScreen<TitleScreen>(root, "Title");
        door.map = door.AddScreen<LevelMap>(root, "Level Map", UiKit.Backdrop);
        door.card = door.AddScreen<CampaignCard>(root, "Campaign Card");
        door.quit = door.AddScreen<QuitQuestion>(root, "Quit Question");
        root.AddComponent(door);
        engine.SetService<IFrontDoor>(door);
        engine.Scenes.SceneLoaded += door.OnSceneLoaded;
        PlaySession.Of(engine).WinRevealed += door.OnWinRevealed;
        return door;
    }

    private T AddScreen<T>(SceneObject root, string name, Color? backdrop = null) where T : MenuScreen, new()
    {
        var group = UiKit.Screen(root.Transform, name, backdrop ?? UiKit.Dim);
        var screen = group.SceneObject.AddComponent<T>();
        screen.door = this;
        screen.group = group;
        var scope = group.SceneObject.AddComponent<FocusScope>();
        scope.BackTarget = screen;
        scope.BackHandler = nameof(MenuScreen.BackKey);
        screen.scope = scope;
        screen.Build();
        return screen;
    }

    /// <summary>Opens <paramref name="screen"/> on top of the others (brought up to date first); holds the level.</summary>
    public void Open(MenuScreen? screen)
    {
        if (screen?.group == null) return;
        if (_open.Count == 0 && !Engine.Pause.IsPaused)
        {
            Engine.Pause.Pause();
            _pausedByMenus = true;
        }
        bool wasOpen = _open.Remove(screen);
        _open.Add(screen);
        screen.IsOpen = true;
        screen.Refresh();
        UiKit.Show(screen.group, true);
        if (!wasOpen && screen.FirstFocus is { } first) screen.scope?.Focus(first);
    }

    /// <summary>Closes <paramref name="screen"/>; when it was the last one open, the level runs again.</summary>
    public void Close(MenuScreen? screen)
    {
        if (screen?.group == null || !_open.Remove(screen)) return;
        screen.IsOpen = false;
        UiKit.Show(screen.group, false);
        if (_open.Count == 0 && _pausedByMenus)
        {
            _pausedByMenus = false;
            Engine.Pause.Resume();
        }
    }

    /// <summary>Closes every open screen (a level is about to load).</summary>
    public void CloseAll()
    {
        for (int i = _open.Count - 1; i >= 0; i--) Close(_open[i]);
    }

    /// <inheritdoc />
    public void ShowLevels() => Open(map);

    /// <summary>
    /// The one way to the settings from the front door (the title's SETTINGS): the game's settings screen, over the
    /// front door's screens (made on the front door's canvas the first time). Returns it, open. When it closes, the
    /// open screens write their words again (the language may have changed).
    /// </summary>
    public SettingsScreen OpenSettings()
    {
        var screen = SettingsScreen.OpenIn(Transform);
        screen.Closed -= RefreshOpen;
        screen.Closed += RefreshOpen;
        return screen;
    }

    private void RefreshOpen()
    {
        foreach (var screen in _open) screen.Refresh();
    }

    /// <summary>A screen's Esc or Backspace was used in this frame (so the level's pause keys leave it alone).</summary>
    internal void NoteBackKey() => _backFrame = Engine.Time.FrameCount;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex < 1) return;
        CloseAll();
        if (!showTitle || _titleShown) return;
        _titleShown = true;
        Open(title);
    }

    private void OnWinRevealed(WinReveal reveal)
    {
        var session = PlaySession.Of(Engine);
        if (reveal.Replay || reveal.LevelIndex != session.LevelCount - 1 || StarRecords.CampaignComplete(Engine.Store)) return;
        StarRecords.MarkCampaignComplete(Engine.Store);
        Open(card);
    }

    /// <summary>The run ends or the engine goes: no more scene or win callbacks.</summary>
    protected override void OnDestroy()
    {
        if (SceneObject.Engine is not { } engine) return;
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        PlaySession.Of(engine).WinRevealed -= OnWinRevealed;
    }
}
