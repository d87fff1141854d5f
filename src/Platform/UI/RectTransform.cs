using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle (the nearest ancestor with a rect transform, or the
/// canvas): anchors as fractions of the parent, the pivot as a fraction of the element, the pivot's position
/// relative to the anchors, and the size added to the anchors' span; all in reference pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    [LevelData] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    [LevelData] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot inside the element, as a fraction of its size.</summary>
    [LevelData] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor point (the pivot's point of the anchors' span).</summary>
    [LevelData] public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span (the size itself when both anchors coincide).</summary>
    [LevelData] public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's current width; setting it keeps the anchors and pivot and changes <see cref="SizeDelta"/>.</summary>
    public float Width
    {
        get => Rect.Width;
        set => SizeDelta = SizeDelta with { X = value - ParentRect().Width * (AnchorMax.X - AnchorMin.X) };
    }

    /// <summary>The element's current height; setting it changes <see cref="SizeDelta"/> like <see cref="Width"/>.</summary>
    public float Height
    {
        get => Rect.Height;
        set => SizeDelta = SizeDelta with { Y = value - ParentRect().Height * (AnchorMax.Y - AnchorMin.Y) };
    }

    /// <summary>
    /// The element's rectangle on its canvas (reference pixels from the canvas's lower-left corner), for the current
    /// screen. On the canvas's own object it is the whole canvas.
    /// </summary>
    public UiRect Rect => SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.RootRect() : Layout(ParentRect());

    /// <summary>The rectangle this element gets inside a parent rectangle <paramref name="parent"/>.</summary>
    public UiRect Layout(in UiRect parent)
    {
        var anchorLow = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMin;
        var anchorHigh = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMax;
        var span = anchorHigh - anchorLow;
        var size = span + SizeDelta;
        var pivotPoint = anchorLow + span * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle of the parent element, or of the canvas above, or the default screen's when there is neither.</summary>
    public UiRect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect != null) return rect.Rect;
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootRect();
        }
        var size = ScreenInfo.Of(SceneObject.Engine).Size;
        return new UiRect(0, 0, size.X, size.Y);
    }
}
