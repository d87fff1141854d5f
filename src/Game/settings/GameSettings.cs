using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The player's settings, in their own file in the data folder (<see cref="FileName"/>), apart from the progress:
/// volumes, full screen, the frame-rate label, aim sensitivity, key bindings, interface scale, the colour-blind
/// palette, reduced shake and motion, and the language. Read once at start-up; every change is saved at once
/// (atomically, by the store) and applied at once. A damaged file or entry is handled as the progress file's are:
/// one warning, the file kept aside, that entry's default used and every other entry kept; a value beyond its range
/// or a key name that is not a bindable key counts as damaged too. The language is taken from the system's locale
/// on the first run and stored from then on. Registered as an engine service (<see cref="Of"/>).
/// </summary>
public sealed class GameSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Key of the aim sensitivity (a float, 0.25 to 2).</summary>
    public const string SensitivityKey = "AimSensitivity";

    /// <summary>Key of the language (a shipped language code).</summary>
    public const string LanguageKey = "Language";

    /// <summary>Lowest aim sensitivity.</summary>
    public const float MinSensitivity = 0.25f;

    /// <summary>Highest aim sensitivity.</summary>
    public const float MaxSensitivity = 2f;

    private readonly KeyValueStore _store;
    private readonly Dictionary<IntSetting, int> _ints = new();
    private readonly Key[] _keys = new Key[KeyBindings.Actions.Length];
    private readonly Func<string?> _systemLocale;
    private Engine? _engine;
    private float _sensitivity = 1f;
    private int _heldBackFrame = -1;
    private string _language = StringTable.ReferenceLanguage;

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/> (null: kept in memory only, as in a replay), checking the
    /// language against <paramref name="strings"/>; <paramref name="systemLocale"/> gives the system's locale for a
    /// first run (default: the environment's).
    /// </summary>
    public GameSettings(string? dataDirectory, DebugLog log, StringTable strings, Func<string?>? systemLocale = null)
    {
        _store = new KeyValueStore(dataDirectory == null ? null : System.IO.Path.Combine(dataDirectory, FileName), log, "settings");
        _systemLocale = systemLocale ?? SystemLocale;
        Strings = strings;
        Read();
    }

    /// <summary>The string tables the language is chosen from.</summary>
    public StringTable Strings { get; }

    /// <summary>The settings file, or null in memory.</summary>
    public string? Path => _store.Path;

    /// <summary>Counts changes, so a screen showing the settings can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The value of <paramref name="setting"/>, always within its range.</summary>
    public int Get(IntSetting setting) => _ints[setting];

    /// <summary>Whether the switch <paramref name="setting"/> is on.</summary>
    public bool IsOn(IntSetting setting) => _ints[setting] != 0;

    /// <summary>Sets <paramref name="setting"/> (clamped to its range), saves and applies it at once.</summary>
    public void Set(IntSetting setting, int value)
    {
        value = Math.Clamp(value, setting.Min, setting.Max);
        if (_ints[setting] == value) return;
        _ints[setting] = value;
        _store.SetInt(setting.Key, value);
        Changed();
    }

    /// <summary>
    /// Factor on the pointer's motion when aiming (and on the keys' and pad's aim speed): 1 is the designed gain and
    /// gives exactly the motion of a game without settings.
    /// </summary>
    public float AimSensitivity
    {
        get => _sensitivity;
        set
        {
            if (!float.IsFinite(value)) return;
            // whole hundredths, so a slider's steps always land on exact values (1 stays exactly 1)
            value = MathF.Round(Math.Clamp(value, MinSensitivity, MaxSensitivity) * 100f) / 100f;
            if (value == _sensitivity) return;
            _sensitivity = value;
            _store.SetFloat(SensitivityKey, value);
            if (_engine != null) AimBindings.Use(_engine, AimBindings.Of(_engine).WithSensitivity(value));
            Changed();
        }
    }

    /// <summary>The language shown (a code of <see cref="Strings"/>).</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (value == _language || !Strings.Languages.Contains(value)) return;
            _language = value;
            _store.SetString(LanguageKey, value);
            Changed();
        }
    }

    /// <summary>The key <paramref name="action"/> is on.</summary>
    public Key KeyFor(KeyAction action) => _keys[(int)action];

    /// <summary>
    /// Whether <paramref name="action"/>'s key was pressed this frame and is the action's to act on: false while the
    /// settings screen waits for (or has just taken) a key to bind, so that pressing M to bind it does not also mute.
    /// </summary>
    public bool ActionPressed(KeyAction action) =>
        _engine is { } engine && engine.Input.KeyPressed(KeyFor(action)) && _heldBackFrame != engine.Time.FrameCount;

    /// <summary>Called by the settings screen every frame it waits for a key, and in the frame it takes one.</summary>
    public void HoldActionKeysBack()
    {
        if (_engine is { } engine) _heldBackFrame = engine.Time.FrameCount;
    }

    /// <summary>
    /// Moves <paramref name="action"/> onto <paramref name="key"/>, unless the key is reserved for aiming and menus,
    /// not a key an action may have, or already another action's: then nothing changes and the reason names what
    /// is in the way (<paramref name="takenBy"/> is the other action, if that is it). True when bound.
    /// </summary>
    public bool TryBind(KeyAction action, Key key, out KeyAction? takenBy)
    {
        takenBy = null;
        if (!KeyBindings.Bindable(key)) return false;
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i != (int)action && _keys[i] == key)
            {
                takenBy = (KeyAction)i;
                return false;
            }
        }
        if (_keys[(int)action] == key) return true;
        _keys[(int)action] = key;
        _store.SetString(BindingKey(action), KeyBindings.Name(key));
        Changed();
        return true;
    }

    /// <summary>Every setting back to its default (the language to the system's), saved and applied at once.</summary>
    public void ResetToDefaults()
    {
        _store.DeleteAll();
        ReadValues();
        _store.SetString(LanguageKey, _language);
        Changed();
    }

    /// <summary>
    /// The settings that change what a match does with the same input (aim sensitivity, interface scale, which moves
    /// the buttons, and the key bindings), for a replay to carry; only those that differ from their defaults.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> MatchEntries()
    {
        var list = new List<KeyValuePair<string, object>>();
        if (_sensitivity != 1f) list.Add(new(SensitivityKey, _sensitivity));
        if (_ints[IntSetting.UiScale] != IntSetting.UiScale.Default) list.Add(new(IntSetting.UiScale.Key, _ints[IntSetting.UiScale]));
        foreach (var action in KeyBindings.Actions)
            if (KeyFor(action) != KeyBindings.Default(action)) list.Add(new(BindingKey(action), KeyBindings.Name(KeyFor(action))));
        return list;
    }

    /// <summary>
    /// Puts a replay's match settings in place (over the defaults of a replay's in-memory settings); entries of other
    /// keys or values out of range are ignored, so a replay can never change anything else.
    /// </summary>
    public void UseMatchEntries(IEnumerable<KeyValuePair<string, object>> entries)
    {
        foreach (var (key, value) in entries)
        {
            if (key == SensitivityKey && value is float or int) AimSensitivity = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            else if (key == IntSetting.UiScale.Key && value is int scale) Set(IntSetting.UiScale, scale);
            else if (value is string name && KeyBindings.TryParse(name, out var k))
                foreach (var action in KeyBindings.Actions)
                    if (key == BindingKey(action)) TryBind(action, k, out _);
        }
    }

    /// <summary>Every setting the player has stored, key by key (what a crash report shows).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> StoredEntries() => _store.Entries();

    /// <summary>The store key of <paramref name="action"/>'s binding ("Key.Pause").</summary>
    public static string BindingKey(KeyAction action) => "Key." + action;

    /// <summary>Registers these settings with <paramref name="engine"/> and applies them there (at once and after every change).</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.SetService(this);
        engine.FrameStarting += KeepScreenScale;
        engine.FrameEnded += FollowKeys;
        Apply();
    }

    /// <summary>The settings of <paramref name="engine"/>: its registered ones, or defaults in memory attached now.</summary>
    public static GameSettings Of(Engine engine)
    {
        var settings = engine.GetService<GameSettings>();
        if (settings != null) return settings;
        // defaults in memory for an engine wired without settings (tests, tools), working as a run's do
        settings = new GameSettings(null, engine.Log, StringTable.Of(engine), () => null);
        settings.Attach(engine);
        return settings;
    }

    private void Changed()
    {
        Version++;
        _store.Save();
        Apply();
    }

    /// <summary>Applies every setting to the engine's services that are there (mixer, display, screen, strings, palette).</summary>
    private void Apply()
    {
        if (_engine is not { } engine) return;
        Strings.SetLanguage(_language);
        if (engine.GetService<SoundMixer>() is { } mixer)
        {
            mixer.MasterVolume = _ints[IntSetting.MasterVolume] / 100f;
            mixer.EffectsVolume = _ints[IntSetting.EffectsVolume] / 100f;
            mixer.MusicVolume = _ints[IntSetting.MusicVolume] / 100f;
        }
        var display = DisplayOptions.Of(engine);
        display.Fullscreen = IsOn(IntSetting.Fullscreen);
        display.ShakeScale = IsOn(IntSetting.ReducedMotion) ? 0f : IsOn(IntSetting.ReducedShake) ? ReducedShakeScale : 1f;
        display.DrawParticles = !IsOn(IntSetting.ReducedMotion);
        KeepScreenScale(engine);
        // the keys' and the pad's aim speed go by the same sensitivity as the pointer's
        AimBindings.Use(engine, AimBindings.Of(engine).WithSensitivity(_sensitivity));
        using (engine.Enter()) SidePalette.Apply(engine, IsOn(IntSetting.ColourBlind));
    }

    /// <summary>Share of the designed camera shake left with reduced shake.</summary>
    public const float ReducedShakeScale = 0.3f;

    // The host may put its own screen service in place after the settings were applied; the scale follows it.
    private void KeepScreenScale(Engine engine)
    {
        if (engine.GetService<ScreenInfo>() is { } screen) screen.UiScale = _ints[IntSetting.UiScale] / 100f;
    }

    private void FollowKeys(Engine engine)
    {
        if (!ActionPressed(KeyAction.Fullscreen)) return;
        // the window may be full for another reason (--fullscreen): the key turns the window's state, not the stored one
        bool full = !DisplayOptions.Of(engine).Fullscreen;
        Set(IntSetting.Fullscreen, full ? 1 : 0);
        DisplayOptions.Of(engine).Fullscreen = full;
    }

    private void Read()
    {
        ReadValues();
        if (!_store.HasKey(LanguageKey))
        {
            // first run: the system's language, remembered from now on
            _store.SetString(LanguageKey, _language);
            _store.Save();
        }
    }

    private void ReadValues()
    {
        foreach (var s in IntSetting.All) _ints[s] = ReadInt(s);
        _sensitivity = ReadSensitivity();
        foreach (var action in KeyBindings.Actions) _keys[(int)action] = ReadKey(action);
        DropSharedKeys();
        _language = ReadLanguage();
    }

    private int ReadInt(IntSetting s)
    {
        int v = _store.GetInt(s.Key, s.Default);
        if (v >= s.Min && v <= s.Max) return v;
        return _store.RejectEntry(s.Key, $"expected a whole number from {s.Min} to {s.Max}, got {v}", s.Default);
    }

    private float ReadSensitivity()
    {
        float v = _store.GetFloat(SensitivityKey, 1f);
        if (v >= MinSensitivity && v <= MaxSensitivity) return MathF.Round(v * 100f) / 100f;
        return _store.RejectEntry(SensitivityKey, FormattableString.Invariant($"expected a number from {MinSensitivity} to {MaxSensitivity}, got {v}"), 1f);
    }

    private Key ReadKey(KeyAction action)
    {
        var key = BindingKey(action);
        var fallback = KeyBindings.Default(action);
        if (!_store.HasKey(key)) return fallback;
        var name = _store.GetString(key, KeyBindings.Name(fallback));
        if (!KeyBindings.TryParse(name, out var k))
            return _store.RejectEntry(key, $"'{name}' is not a key an action can have", fallback);
        return k;
    }

    /// <summary>Two actions on one key (a hand edit): the one read from the file goes back to its default (the later one when both were).</summary>
    private void DropSharedKeys()
    {
        for (int changed = 1; changed > 0;)
        {
            changed = 0;
            foreach (var a in KeyBindings.Actions)
                foreach (var b in KeyBindings.Actions)
                {
                    if (a >= b || _keys[(int)a] != _keys[(int)b]) continue;
                    var fromFile = _store.HasKey(BindingKey(b)) ? b : a;
                    if (!_store.HasKey(BindingKey(fromFile))) continue;
                    var name = KeyBindings.Name(_keys[(int)fromFile]);
                    var other = fromFile == a ? b : a;
                    _keys[(int)fromFile] = _store.RejectEntry(BindingKey(fromFile), $"'{name}' is already the key of {other}", KeyBindings.Default(fromFile));
                    changed++;
                }
        }
    }

    private string ReadLanguage()
    {
        var system = Strings.MatchLocale(_systemLocale());
        if (!_store.HasKey(LanguageKey)) return system;
        var code = _store.GetString(LanguageKey, system);
        if (Strings.Languages.Contains(code)) return code;
        return _store.RejectEntry(LanguageKey, $"'{code}' is not a language of this game", system);
    }

    /// <summary>The system's locale: on Linux and BSD the usual environment variables, elsewhere the user's interface culture.</summary>
    public static string? SystemLocale()
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = Environment.GetEnvironmentVariable(name);
                if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX") return v;
            }
        }
        return CultureInfo.CurrentUICulture.Name;
    }
}
