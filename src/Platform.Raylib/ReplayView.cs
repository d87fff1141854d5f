using System.Numerics;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// How a frame drawn at one size (a replay's recorded screen) is shown in a window of another: scaled to fit whole,
/// keeping its shape, centred with bars on the two free sides; and where a point of that frame lands in the window.
/// </summary>
public static class ReplayView
{
    /// <summary>The frame's top-left corner in the window (pixels, y down) and its scale.</summary>
    public static (Vector2 Offset, float Scale) Fit(Vector2 frame, Vector2 window)
    {
        if (frame.X <= 0 || frame.Y <= 0 || window.X <= 0 || window.Y <= 0) return (Vector2.Zero, 1f);
        float scale = MathF.Min(window.X / frame.X, window.Y / frame.Y);
        return ((window - frame * scale) / 2, scale);
    }

    /// <summary>A point of the frame (pixels, origin bottom left, y up, as the engine sees the pointer) in the window (pixels, y down).</summary>
    public static Vector2 ToWindow(Vector2 framePoint, Vector2 frame, Vector2 window)
    {
        var (offset, scale) = Fit(frame, window);
        return offset + new Vector2(framePoint.X, frame.Y - framePoint.Y) * scale;
    }
}
