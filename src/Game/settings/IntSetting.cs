namespace ZunoGames;

/// <summary>One whole-number setting: its key in the settings file, its range and its default (switches are 0 or 1).</summary>
public sealed record IntSetting(string Key, int Min, int Max, int Default)
{
    /// <summary>Master volume, percent.</summary>
    public static readonly IntSetting MasterVolume = new("MasterVolume", 0, 100, 100);

    /// <summary>Sound effects volume, percent.</summary>
    public static readonly IntSetting EffectsVolume = new("EffectsVolume", 0, 100, 100);

    /// <summary>Music volume, percent.</summary>
    public static readonly IntSetting MusicVolume = new("MusicVolume", 0, 100, 100);

    /// <summary>Full screen (1) or a window (0).</summary>
    public static readonly IntSetting Fullscreen = new("Fullscreen", 0, 1, 0);

    /// <summary>The frame-rate label shown (1) or hidden (0).</summary>
    public static readonly IntSetting ShowFrameRate = new("ShowFrameRate", 0, 1, 1);

    /// <summary>Interface scale, percent.</summary>
    public static readonly IntSetting UiScale = new("UiScale", 80, 150, 100);

    /// <summary>The colour-blind palette for the two sides.</summary>
    public static readonly IntSetting ColourBlind = new("ColourBlind", 0, 1, 0);

    /// <summary>A gentler camera shake.</summary>
    public static readonly IntSetting ReducedShake = new("ReducedShake", 0, 1, 0);

    /// <summary>No camera shake and no particle bursts.</summary>
    public static readonly IntSetting ReducedMotion = new("ReducedMotion", 0, 1, 0);

    /// <summary>Every whole-number setting.</summary>
    public static readonly IntSetting[] All =
        [MasterVolume, EffectsVolume, MusicVolume, Fullscreen, ShowFrameRate, UiScale, ColourBlind, ReducedShake, ReducedMotion];

    /// <summary>Whether the setting is an on/off switch.</summary>
    public bool IsSwitch => Min == 0 && Max == 1;
}
