using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The size of the picture in pixels, as the host last reported it. The desktop host updates it before every
/// frame; an engine without a host sees the UI's reference resolution (1080 x 1920).
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>The size used when no host reported one.</summary>
    public static readonly Vector2 DefaultSize = new(1080, 1920);

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size { get; set; } = DefaultSize;

    /// <summary>
    /// How many times the window lost the keyboard focus after having had it (the host counts only when a lost focus
    /// should pause the game). A pause screen compares it with the count it saw last.
    /// </summary>
    public int FocusLosses { get; set; }

    /// <summary>
    /// The player's interface scale (1 = as laid out; 0.8 to 1.5 in the settings), applied by every canvas within the
    /// room its <see cref="Canvas.MinimumLayout"/> leaves.
    /// </summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Width in pixels.</summary>
    public float Width => Size.X;

    /// <summary>Height in pixels.</summary>
    public float Height => Size.Y;

    /// <summary>
    /// The screen of <paramref name="engine"/>: its registered service, made at the default size on first use (so a
    /// size set on one engine never shows in another); without an engine, a new default.
    /// </summary>
    public static ScreenInfo Of(Engine? engine)
    {
        if (engine == null) return new ScreenInfo();
        if (engine.GetService<ScreenInfo>() is { } screen) return screen;
        screen = new ScreenInfo();
        engine.SetService(screen);
        return screen;
    }
}
