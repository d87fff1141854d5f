using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// One row of the settings screen: its caption on the left and its control on the right (− value +, an ON/OFF
/// switch, a key, or a language button filling the row). Pointer clicks and the keys (Left/Right adjust, Enter
/// activates) both change the setting through <see cref="Adjust"/> and <see cref="Activate"/>; the row shows the
/// stored value again whenever the screen asks (<see cref="Refresh"/>). For the keys the row is one element of the
/// screen's focus scope: its own buttons are clicked with the pointer, the row as a whole takes the focus.
/// </summary>
public sealed class SettingRow : Component, IFocusAdjustable
{
    /// <summary>Window sizes offered, smallest first; only those that fit the monitor are offered.</summary>
    public static readonly Vector2[] WindowPresets =
    [
        new(540, 960), new(720, 1280), new(1080, 1920), new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1080),
    ];

    private Text? _value;
    private Image? _switchImage;

    /// <summary>What the row shows and changes.</summary>
    public SettingKind Kind { get; private set; }

    /// <summary>The whole-number setting of a slider or switch row.</summary>
    public IntSetting? Setting { get; private set; }

    /// <summary>The action of a key row.</summary>
    public KeyAction Action { get; private set; }

    /// <summary>The language code of a language row.</summary>
    public string LanguageCode { get; private set; } = "";

    /// <summary>The screen the row belongs to.</summary>
    public SettingsScreen? Screen { get; private set; }

    /// <summary>The row's caption.</summary>
    public Text? Caption { get; private set; }

    /// <summary>The button a click or Enter works (the switch, the key, the language; null for − value + rows).</summary>
    public Button? Main { get; private set; }

    /// <summary>Step of a slider row.</summary>
    public int Step { get; private set; } = 10;

    /// <summary>Builds a row of <paramref name="kind"/> under <paramref name="page"/>, <paramref name="index"/> rows from its top.</summary>
    internal static SettingRow Build(SettingsScreen screen, Transform page, int index, SettingKind kind, string captionKey,
        IntSetting? setting = null, KeyAction action = default, string language = "", int step = 10)
    {
        var obj = UiFactory.Element(page, $"Row {index} {captionKey}{language}", new Vector2(0.5f, 1f), new Vector2(0, -index * RowPitch), new Vector2(RowWidth, RowHeight));
        var row = obj.AddComponent<SettingRow>();
        row.Screen = screen;
        row.Kind = kind;
        row.Setting = setting;
        row.Action = action;
        row.LanguageCode = language;
        row.Step = step;
        if (kind == SettingKind.Language)
        {
            var wide = UiFactory.Element(obj.Transform, "Choose", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ControlWidth + 200, RowHeight - 8));
            var (button, image, caption) = UiFactory.Button(wide, row, nameof(Activate), UiFactory.Grey, "", 44);
            row.Main = button;
            row._switchImage = image;
            row.Caption = caption;
            caption.Value = screen.Strings.In(language, "language.name") ?? language;
            return row;
        }
        var label = UiFactory.Element(obj.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CaptionWidth, RowHeight));
        row.Caption = UiFactory.Label(label, captionKey, 36, UiFactory.Ink, TextAlignment.Left);
        var control = UiFactory.Element(obj.Transform, "Control", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight));
        if (kind is SettingKind.Slider or SettingKind.Sensitivity or SettingKind.WindowSize)
        {
            bool option = kind == SettingKind.WindowSize;
            var minus = UiFactory.Element(control.Transform, "Less", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(StepSize, StepSize));
            UiFactory.Button(minus, row, nameof(Less), UiFactory.Blue, "", 48).Caption.Value = option ? "‹" : "–";
            var plus = UiFactory.Element(control.Transform, "More", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(StepSize, StepSize));
            UiFactory.Button(plus, row, nameof(More), UiFactory.Blue, "", 48).Caption.Value = option ? "›" : "+";
            var value = UiFactory.Element(control.Transform, "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ControlWidth - 2 * StepSize - 16, RowHeight));
            row._value = UiFactory.Label(value, "", option ? 32 : 40, UiFactory.Ink);
        }
        else
        {
            var knob = UiFactory.Element(control.Transform, "Button", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ControlWidth - 60, StepSize));
            var (button, image, caption) = UiFactory.Button(knob, row, nameof(Activate), UiFactory.Grey, "", 38);
            row.Main = button;
            row._switchImage = image;
            row._value = caption;
        }
        return row;
    }

    /// <summary>Row height, pitch and widths in reference pixels.</summary>
    internal const float RowHeight = 96, RowPitch = 110, RowWidth = 920, CaptionWidth = 500, ControlWidth = 400, StepSize = 84;

    /// <summary>Every shown row can take the focus.</summary>
    public bool CanFocus => true;

    /// <summary>The row itself: the focus ring goes round caption and control.</summary>
    public SceneObject FocusObject => SceneObject;

    /// <summary>Bound to −/‹: one step down.</summary>
    public void Less() => Adjust(-1);

    /// <summary>Bound to +/›: one step up.</summary>
    public void More() => Adjust(+1);

    /// <summary>
    /// Moves the row's value one step (<paramref name="direction"/> −1 or +1): a slider by its step, the sensitivity by
    /// 0.05, the window size to the next preset; a switch turns on (+1) or off (−1); a key or language row stays as it
    /// is. Saved and applied at once. Left and Right call it while the row has the focus.
    /// </summary>
    public void Adjust(int direction)
    {
        var settings = Settings;
        switch (Kind)
        {
            case SettingKind.Slider:
                settings.Set(Setting!, settings.Get(Setting!) + direction * Step);
                break;
            case SettingKind.Sensitivity:
                settings.AimSensitivity += direction * 0.05f;
                break;
            case SettingKind.WindowSize:
                NextWindowSize(direction);
                break;
            case SettingKind.Switch:
            case SettingKind.SoundSwitch:
            case SettingKind.MusicSwitch:
                SetSwitch(direction > 0);
                break;
        }
        Screen?.Changed();
    }

    /// <summary>Bound to the row's button and to Enter: flips a switch, waits for a key, or picks the language.</summary>
    public void Activate()
    {
        switch (Kind)
        {
            case SettingKind.Switch:
            case SettingKind.SoundSwitch:
            case SettingKind.MusicSwitch:
                SetSwitch(!SwitchOn);
                break;
            case SettingKind.Binding:
                Screen?.BeginRebind(this);
                break;
            case SettingKind.Language:
                Settings.Language = LanguageCode;
                break;
            default:
                Adjust(+1);
                return;
        }
        Screen?.Changed();
    }

    /// <summary>Shows the stored value (called by the screen after any change, a language change included).</summary>
    public void Refresh(bool waitingForKey = false)
    {
        var settings = Settings;
        var strings = StringTable.Of(SceneObject.Engine);
        switch (Kind)
        {
            case SettingKind.Slider:
                SetValue(settings.Get(Setting!).ToString(CultureInfo.InvariantCulture) + " %");
                break;
            case SettingKind.Sensitivity:
                SetValue(settings.AimSensitivity.ToString("0.00", CultureInfo.InvariantCulture));
                break;
            case SettingKind.WindowSize:
                // the size asked for until the host has carried it out, then the window's own
                var asked = DisplayOptions.Of(Engine).RequestedWindowSize;
                SetValue(settings.IsOn(IntSetting.Fullscreen) ? strings.Get("settings.window_full") : SizeText(asked ?? ScreenInfo.Of(Engine).Size));
                break;
            case SettingKind.Binding:
                SetValue(waitingForKey ? "…" : KeyBindings.Name(settings.KeyFor(Action)));
                if (_switchImage != null) _switchImage.Color = waitingForKey ? UiFactory.Green : UiFactory.Blue;
                break;
            case SettingKind.Language:
                if (_switchImage != null) _switchImage.Color = settings.Language == LanguageCode ? UiFactory.Green : UiFactory.Grey;
                break;
            default:
                bool on = SwitchOn;
                if (_value != null) _value.Key = on ? "switch.on" : "switch.off";
                if (_switchImage != null) _switchImage.Color = on ? UiFactory.Green : UiFactory.Grey;
                break;
        }
    }

    private GameSettings Settings => GameSettings.Of(Engine);

    private bool SwitchOn => Kind switch
    {
        SettingKind.SoundSwitch => SoundSwitches.Sound,
        SettingKind.MusicSwitch => SoundSwitches.Music,
        _ => Settings.IsOn(Setting!),
    };

    private void SetSwitch(bool on)
    {
        switch (Kind)
        {
            case SettingKind.SoundSwitch: SoundSwitches.Sound = on; break;
            case SettingKind.MusicSwitch: SoundSwitches.Music = on; break;
            default: Settings.Set(Setting!, on ? 1 : 0); break;
        }
    }

    private void SetValue(string text)
    {
        if (_value == null) return;
        _value.Key = "";
        if (_value.Value != text) _value.Value = text;
    }

    /// <summary>The presets that fit on <paramref name="monitor"/> (all of them when it is not known).</summary>
    public static List<Vector2> PresetsFor(Vector2 monitor) =>
        WindowPresets.Where(p => monitor.X <= 0 || (p.X <= monitor.X && p.Y <= monitor.Y)).ToList();

    private void NextWindowSize(int direction)
    {
        var display = DisplayOptions.Of(Engine);
        if (display.Fullscreen) return;
        var presets = PresetsFor(display.MonitorSize);
        if (presets.Count == 0) return;
        var now = ScreenInfo.Of(Engine).Size;
        int at = presets.FindIndex(p => p == now);
        int next = at < 0 ? (direction > 0 ? 0 : presets.Count - 1) : Math.Clamp(at + direction, 0, presets.Count - 1);
        display.RequestedWindowSize = presets[next];
    }

    private static string SizeText(Vector2 size) =>
        ((int)size.X).ToString(CultureInfo.InvariantCulture) + " × " + ((int)size.Y).ToString(CultureInfo.InvariantCulture);
}
