using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The settings screen: a card with five pages (sound, display, controls, accessibility, language) behind tabs,
/// RESET TO DEFAULTS and BACK. Every change is saved and applied at once (<see cref="GameSettings"/>). Usable with
/// the pointer and with the keys; Esc goes back. Built in code from its rows when it wakes, so every row has the same
/// layout in every language. Place <c>prefabs/Settings</c> in a screen's canvas and call <see cref="Open"/> (the pause
/// panel's SETTINGS does; a title menu can do the same). Its object must keep running while paused.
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
    private bool _built;

    /// <summary>Whether the screen is showing.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The frame the screen last closed in (a pause panel ignores the Esc that closed it).</summary>
    public int ClosedFrame { get; private set; } = -1;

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

    /// <summary>Builds the card and starts hidden.</summary>
    protected override void Awake()
    {
        Build();
        Show(false);
    }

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

    /// <summary>Hides the screen (a key being waited for is given up). Bound to BACK; Esc does it too.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        _capturing = null;
        IsOpen = false;
        ClosedFrame = SceneObject.Engine?.Time.FrameCount ?? -1;
        Show(false);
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

    /// <summary>Called by a key row: the next key pressed becomes its key (Esc gives up).</summary>
    public void BeginRebind(SettingRow row)
    {
        _capturing = row;
        SetStatus("settings.press_key");
    }

    /// <summary>Every frame, also while paused: Esc goes back (or gives up waiting for a key); a key waited for is taken.</summary>
    protected override void Update()
    {
        if (!IsOpen) return;
        var settings = GameSettings.Of(Engine);
        if (settings.Version != _seenSettings || Strings.Version != _seenStrings) RefreshAll();
        if (_capturing != null)
        {
            if (Input.KeyPressed(Key.Escape))
            {
                _capturing = null;
                SetStatus("settings.keys");
                RefreshAll();
                return;
            }
            for (var k = Key.A; k <= Key.F12; k++)
            {
                if (!Input.KeyPressed(k)) continue;
                TakeKey(settings, _capturing, k);
                return;
            }
            return;
        }
        if (Input.KeyPressed(Key.Escape)) Close();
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
