using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The settings screen: a card with five pages (sound, display, controls, accessibility, language) behind tabs,
/// RESET TO DEFAULTS and BACK. Every change is saved and applied at once (<see cref="GameSettings"/>). Usable with
/// the pointer and with the keys: the screen is a <see cref="FocusScope"/> whose rows are adjustable focus targets
/// (Up and Down walk the tabs, rows and buttons, Left and Right change the focused row or go to the next tab,
/// Enter flips, binds or picks, Esc goes back). Built in code from its rows when it wakes, so every row has the same
/// layout in every language.
/// <para>
/// One way in for every screen: <see cref="OpenIn"/> with the screen's canvas (the title menu, say) opens the screen
/// placed there or makes one there first; <see cref="Closed"/> tells when the player left it. The pause panel has
/// <c>prefabs/Settings</c> placed in its prefab and calls <see cref="Open"/>. Its object must keep running while paused.
/// </para>
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Page names' string keys, in tab order.</summary>
    public static readonly string[] PageKeys =
        ["settings.tab.sound", "settings.tab.display", "settings.tab.controls", "settings.tab.access", "settings.tab.language"];

    private const float CardSize = 1000;
    private readonly List<SettingRow> _rows = new();
    private readonly List<SceneObject> _pages = new();
    private readonly List<SettingsTab> _tabs = new();
    private SettingRow? _capturing;
    private Text? _status;
    private int _seenSettings = -1, _seenStrings = -1;
    private Vector2 _seenSize;
    private bool _built;
    private Component? _lastFocused;
    private int _captureFrame = -1;

    /// <summary>Called when the player leaves the screen (BACK, Esc, or the screen's owner closing it).</summary>
    public event Action? Closed;

    /// <summary>Whether the screen is showing.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The page showing.</summary>
    public int Page { get; private set; }

    /// <summary>Every row of every page, page by page.</summary>
    public IReadOnlyList<SettingRow> Rows => _rows;

    /// <summary>The tabs, in order.</summary>
    public IReadOnlyList<SettingsTab> Tabs => _tabs;

    /// <summary>The RESET TO DEFAULTS and BACK buttons.</summary>
    public Button? ResetButton { get; private set; }

    /// <summary>The BACK button.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>The row waiting for a key, or null.</summary>
    public SettingRow? Capturing => _capturing;

    /// <summary>The string tables the screen shows.</summary>
    public StringTable Strings => StringTable.Of(SceneObject.Engine);

    /// <summary>Builds the card, becomes a focus scope whose Back is <see cref="Back"/>, and starts hidden.</summary>
    protected override void Awake()
    {
        var scope = GetComponent<FocusScope>() ?? SceneObject.AddComponent<FocusScope>();
        scope.BackTarget = this;
        scope.BackHandler = nameof(Back);
        Build();
        Show(false);
    }

    /// <summary>
    /// Opens the settings screen over <paramref name="canvas"/> (a canvas's object or any full-screen element of it):
    /// the screen already placed under it, else a new one made there (the same as <c>prefabs/Settings</c>). Returns the
    /// screen, open; its <see cref="Closed"/> fires when the player leaves it.
    /// </summary>
    public static SettingsScreen OpenIn(Transform canvas)
    {
        var placed = new List<SettingsScreen>();
        canvas.SceneObject.GetComponentsInChildren(placed, includeInactive: true);
        var screen = placed.Count > 0 ? placed[0] : Create(canvas);
        screen.Open();
        return screen;
    }

    /// <summary>A new, hidden settings screen filling <paramref name="parent"/>, drawn over its other children.</summary>
    public static SettingsScreen Create(Transform parent)
    {
        var obj = UiFactory.Fill(parent, "Settings");
        obj.AddComponent<Image>().Color = Backdrop;
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<RunsWhilePaused>();
        return obj.AddComponent<SettingsScreen>();
    }

    /// <summary>The dimmed backdrop over whatever the screen opens on.</summary>
    public static readonly Color Backdrop = new(0.0431f, 0.0784f, 0.149f, 0.847f);

    /// <summary>The screen of the running scenes, or null when none was placed.</summary>
    public static SettingsScreen? Find(Engine engine) => engine.FindObjectOfType<SettingsScreen>() ?? FindInactive(engine);

    private static SettingsScreen? FindInactive(Engine engine)
    {
        var list = new List<SettingsScreen>();
        engine.Scenes.ActiveScene?.FindComponents(list, includeInactive: true);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Shows the screen on its first page. Bound to the pause panel's SETTINGS.</summary>
    public void Open()
    {
        if (IsOpen) return;
        Build();
        IsOpen = true;
        ShowPage(0);
        Show(true);
        RefreshAll();
    }

    /// <summary>Hides the screen (a key being waited for is given up). Bound to BACK.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        _capturing = null;
        IsOpen = false;
        Show(false);
        Closed?.Invoke();
    }

    /// <summary>The scope's Back (Esc, Backspace, the pad's B): gives up waiting for a key, else closes the screen.</summary>
    public void Back()
    {
        if (_capturing != null) CancelRebind();
        else Close();
    }

    /// <summary>Shows page <paramref name="index"/>.</summary>
    public void ShowPage(int index)
    {
        Page = Math.Clamp(index, 0, _pages.Count - 1);
        for (int i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == Page);
        foreach (var tab in _tabs) if (tab.Background != null) tab.Background.Color = tab.Index == Page ? UiFactory.Green : UiFactory.Grey;
        _capturing = null;
        SetStatus(Page == 2 ? "settings.keys" : "");
    }

    /// <summary>Bound to RESET TO DEFAULTS: every setting back to its default, applied at once.</summary>
    public void ResetClick()
    {
        _capturing = null;
        GameSettings.Of(Engine).ResetToDefaults();
        Changed();
    }

    /// <summary>Called by a row after it changed something: every row shows its value again.</summary>
    public void Changed() => RefreshAll();

    /// <summary>Called by a key row: the next key pressed becomes its key (Esc, or moving the focus away, gives up).</summary>
    public void BeginRebind(SettingRow row)
    {
        _capturing = row;
        _captureFrame = Time.FrameCount;
        GetComponent<FocusScope>()?.Focus(row);
        _lastFocused = row;
        SetStatus("settings.press_key");
    }

    /// <summary>
    /// Every frame, also while paused: follows the focus (a tab that takes it shows its page; the focus leaving the
    /// row that waits for a key gives up the wait) and takes the key waited for.
    /// </summary>
    protected override void Update()
    {
        if (!IsOpen) return;
        var settings = GameSettings.Of(Engine);
        var size = ScreenInfo.Of(Engine).Size;
        if (settings.Version != _seenSettings || Strings.Version != _seenStrings || size != _seenSize) RefreshAll();
        FollowFocus();
        if (_capturing == null) return;
        settings.HoldActionKeysBack();
        if (_captureFrame == Time.FrameCount) return;
        // letters and function keys only: the menu keys already did their part (Esc gave up, an arrow moved away)
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (k is > Key.Z and < Key.F1 || !Input.KeyPressed(k)) continue;
            TakeKey(settings, _capturing, k);
            return;
        }
    }

    private void FollowFocus()
    {
        var scope = GetComponent<FocusScope>();
        var focused = scope?.Focused;
        if (focused == _lastFocused) return;
        bool fromPage = _lastFocused is SettingRow;
        _lastFocused = focused;
        if (_capturing != null && focused != _capturing) CancelRebind();
        foreach (var tab in _tabs)
        {
            if (tab.Button != focused || tab.Index == Page) continue;
            // up from the page lands on the page's own tab, whichever tab lies nearest
            if (fromPage && _tabs[Page].Button is { } own && scope!.Focus(own)) _lastFocused = own;
            else ShowPage(tab.Index);
            return;
        }
    }

    private void CancelRebind()
    {
        _capturing = null;
        SetStatus(Page == 2 ? "settings.keys" : "");
        RefreshAll();
    }

    private void TakeKey(GameSettings settings, SettingRow row, Key key)
    {
        _capturing = null;
        if (settings.TryBind(row.Action, key, out var takenBy)) SetStatus("settings.keys");
        else if (takenBy is { } other) SetStatusText(Strings.Format("settings.key_taken", Strings.Get("settings.key." + other)));
        else SetStatus("settings.key_reserved");
        RefreshAll();
    }

    private void RefreshAll()
    {
        var settings = GameSettings.Of(Engine);
        _seenSettings = settings.Version;
        _seenStrings = Strings.Version;
        _seenSize = ScreenInfo.Of(Engine).Size;
        foreach (var row in _rows) row.Refresh(row == _capturing);
    }

    private void SetStatus(string key)
    {
        if (_status == null) return;
        _status.Key = key;
        _status.Value = "";
    }

    private void SetStatusText(string text)
    {
        if (_status == null) return;
        _status.Key = "";
        _status.Value = text;
    }

    private void Show(bool open)
    {
        SceneObject.SetActive(open);
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.Alpha = open ? 1 : 0;
        group.Interactable = open;
        group.BlocksRaycasts = open;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        var card = UiFactory.Element(Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardSize, CardSize));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Color.White;
        cardImage.CornerRadius = 64;
        UiFactory.Label(UiFactory.Element(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(900, 100)), "settings.title", 76, UiFactory.Ink);

        for (int i = 0; i < PageKeys.Length; i++)
        {
            var tabObj = UiFactory.Element(card.Transform, "Tab " + i, new Vector2(0.5f, 1f), new Vector2((i - 2) * 188, -150), new Vector2(180, 84));
            var tab = tabObj.AddComponent<SettingsTab>();
            var (button, image, _) = UiFactory.Button(tabObj, tab, nameof(SettingsTab.Select), UiFactory.Grey, PageKeys[i], 27);
            tab.Screen = this;
            tab.Index = i;
            tab.Background = image;
            tab.Button = button;
            image.CornerRadius = 24;
            _tabs.Add(tab);
            _pages.Add(UiFactory.Element(card.Transform, "Page " + i, new Vector2(0.5f, 1f), new Vector2(0, -262), new Vector2(RowArea, 560)));
        }

        var sound = _pages[0].Transform;
        Add(SettingRow.Build(this, sound, 0, SettingKind.Slider, "settings.master", IntSetting.MasterVolume));
        Add(SettingRow.Build(this, sound, 1, SettingKind.Slider, "settings.effects", IntSetting.EffectsVolume));
        Add(SettingRow.Build(this, sound, 2, SettingKind.Slider, "settings.music", IntSetting.MusicVolume));
        Add(SettingRow.Build(this, sound, 3, SettingKind.SoundSwitch, "settings.sound_on"));
        Add(SettingRow.Build(this, sound, 4, SettingKind.MusicSwitch, "settings.music_on"));
        var display = _pages[1].Transform;
        Add(SettingRow.Build(this, display, 0, SettingKind.Switch, "settings.fullscreen", IntSetting.Fullscreen));
        Add(SettingRow.Build(this, display, 1, SettingKind.WindowSize, "settings.window"));
        Add(SettingRow.Build(this, display, 2, SettingKind.Switch, "settings.fps", IntSetting.ShowFrameRate));
        var controls = _pages[2].Transform;
        Add(SettingRow.Build(this, controls, 0, SettingKind.Sensitivity, "settings.sensitivity"));
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            Add(SettingRow.Build(this, controls, 1 + i, SettingKind.Binding, "settings.key." + action, action: action));
        }
        var access = _pages[3].Transform;
        Add(SettingRow.Build(this, access, 0, SettingKind.Slider, "settings.ui_scale", IntSetting.UiScale, step: 10));
        Add(SettingRow.Build(this, access, 1, SettingKind.Switch, "settings.colourblind", IntSetting.ColourBlind));
        Add(SettingRow.Build(this, access, 2, SettingKind.Switch, "settings.shake", IntSetting.ReducedShake));
        Add(SettingRow.Build(this, access, 3, SettingKind.Switch, "settings.motion", IntSetting.ReducedMotion));
        var languages = _pages[4].Transform;
        var codes = Strings.Languages;
        for (int i = 0; i < codes.Count; i++) Add(SettingRow.Build(this, languages, i, SettingKind.Language, "", language: codes[i]));

        _status = UiFactory.Label(UiFactory.Element(card.Transform, "Status", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(RowArea, 56)), "", 30, UiFactory.Grey);
        var reset = UiFactory.Element(card.Transform, "Reset", new Vector2(0f, 0f), new Vector2(40, 36), new Vector2(500, 100));
        ResetButton = UiFactory.Button(reset, this, nameof(ResetClick), UiFactory.Orange, "settings.reset", 38).Button;
        var back = UiFactory.Element(card.Transform, "Back", new Vector2(1f, 0f), new Vector2(-40, 36), new Vector2(380, 100));
        BackButton = UiFactory.Button(back, this, nameof(Close), UiFactory.Green, "settings.back", 44).Button;
    }

    private const float RowArea = 920;

    private void Add(SettingRow row) => _rows.Add(row);
}
