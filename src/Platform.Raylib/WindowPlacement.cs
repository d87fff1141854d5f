namespace CannonClash.Platform.Raylib;

/// <summary>A monitor's area in the window library's screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where and how big the desktop window is: its client size, its top-left corner and whether it is in borderless
/// full screen. Decides the first window of a machine (the game's 9:16 shape at most 90 % of the monitor's usable
/// height, centred), keeps every size at least <see cref="MinimumWidth"/> x <see cref="MinimumHeight"/>, and says
/// whether a remembered placement still fits the monitors there are now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window width, in pixels: below it the interface's text gets too small to read.</summary>
    public const int MinimumWidth = 360;

    /// <summary>The smallest window height, in pixels.</summary>
    public const int MinimumHeight = 400;

    /// <summary>Share of the monitor's usable height the first window takes.</summary>
    public const float ShareOfHeight = 0.9f;

    /// <summary>Height kept free for the desktop's panels and taskbar (at a scale of 1), when guessing the usable area.</summary>
    public const int PanelReserve = 48;

    /// <summary>
    /// The first window on <paramref name="monitor"/> (whose interface is drawn at <paramref name="scale"/>): 9:16,
    /// at most <see cref="ShareOfHeight"/> of the usable height and of the width, never below the minimum, centred.
    /// </summary>
    public static WindowPlacement FirstOn(MonitorArea monitor, float scale = 1)
    {
        if (!(scale >= 1)) scale = 1;
        int usable = Math.Max(MinimumHeight, monitor.Height - (int)MathF.Round(PanelReserve * scale));
        int height = (int)(usable * ShareOfHeight);
        int width = height * 9 / 16;
        int widest = (int)(monitor.Width * ShareOfHeight);
        if (width > widest)
        {
            width = widest;
            height = width * 16 / 9;
        }
        (width, height) = AtLeastMinimum(width, height);
        return Centred(monitor, width, height, usable);
    }

    /// <summary>A window of <paramref name="width"/> x <paramref name="height"/> (raised to the minimum) centred on <paramref name="monitor"/>.</summary>
    public static WindowPlacement Sized(MonitorArea monitor, int width, int height)
    {
        (width, height) = AtLeastMinimum(width, height);
        return Centred(monitor, width, height, monitor.Height);
    }

    /// <summary>The size raised to at least the minimum on each axis.</summary>
    public static (int Width, int Height) AtLeastMinimum(int width, int height) =>
        (Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight));

    /// <summary>
    /// Whether this (remembered) placement can be used again with <paramref name="monitors"/>: at least the minimum
    /// size, no bigger than the monitor its centre lies on, and its centre on one of them.
    /// </summary>
    public bool FitsOn(IReadOnlyList<MonitorArea> monitors)
    {
        if (Width < MinimumWidth || Height < MinimumHeight) return false;
        long cx = X + (long)Width / 2, cy = Y + (long)Height / 2;
        foreach (var m in monitors)
            if (cx >= m.X && cx < m.X + m.Width && cy >= m.Y && cy < m.Y + m.Height)
                return Width <= m.Width && Height <= m.Height;
        return false;
    }

    private static WindowPlacement Centred(MonitorArea monitor, int width, int height, int usable) =>
        new(monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (usable - height) / 2), width, height, false);
}
