namespace ZunoGames;

/// <summary>What a row of the settings screen shows and changes.</summary>
public enum SettingKind
{
    /// <summary>A whole-number setting in steps, with − and + (volumes, interface scale).</summary>
    Slider,

    /// <summary>The aim sensitivity, in steps of 0.05, with − and +.</summary>
    Sensitivity,

    /// <summary>An on/off setting of the settings file.</summary>
    Switch,

    /// <summary>The sound effects switch of the progress store (the HUD's SOUND button).</summary>
    SoundSwitch,

    /// <summary>The music switch of the progress store (the HUD's MUSIC button).</summary>
    MusicSwitch,

    /// <summary>The window size, through the presets that fit the monitor, with ‹ and ›.</summary>
    WindowSize,

    /// <summary>The key of a keyboard action; a click waits for the next key.</summary>
    Binding,

    /// <summary>One of the shipped languages, named in itself.</summary>
    Language,
}
