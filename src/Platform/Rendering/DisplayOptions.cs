using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// What the player chose for the window and the picture, for the host to carry out: full screen or a window, a
/// window size asked for, how strong the camera shake is, whether particle bursts are drawn. The game sets these;
/// the desktop host reads them before every frame. An engine without a host simply keeps them.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>Whether the window should fill the screen (borderless). The host follows a change before the next frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A window size (pixels) asked for and not yet carried out; the host takes it (and clears it) before the next frame.</summary>
    public Vector2? RequestedWindowSize { get; set; }

    /// <summary>The monitor's size in pixels as the host last saw it (zero before a window opens).</summary>
    public Vector2 MonitorSize { get; set; }

    /// <summary>Factor on the camera shake's strength (1 as designed, 0 none).</summary>
    public float ShakeScale { get; set; } = 1f;

    /// <summary>Whether particle bursts (fight sparks, muzzle smoke) are drawn; they keep running either way.</summary>
    public bool DrawParticles { get; set; } = true;

    /// <summary>The options of <paramref name="engine"/>: its registered service, registered now when it has none.</summary>
    public static DisplayOptions Of(Engine engine)
    {
        var options = engine.GetService<DisplayOptions>();
        if (options == null) engine.SetService(options = new DisplayOptions());
        return options;
    }
}
