using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle (the nearest ancestor with a rect transform, or the
/// canvas): anchors as fractions of the parent, the pivot as a fraction of the element, the pivot's position
/// relative to the anchors, and the size added to the anchors' span; all in reference pixels, y up. An element can be
/// drawn smaller (or larger) than laid out: <see cref="Scale"/> shrinks it about its pivot with everything in it
/// (sizes, offsets, text, corners), as a <see cref="FitInside"/> does to keep a panel on screen.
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

    /// <summary>How many times its laid-out size the element is drawn, about its pivot, with everything in it.</summary>
    [LevelData] public float Scale { get; set; } = 1f;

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
    public UiRect Rect => SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.RootRect() : Layout(ParentRect(), InheritedScale());

    /// <summary>The rectangle this element gets inside a parent rectangle <paramref name="parent"/> (no scale above it).</summary>
    public UiRect Layout(in UiRect parent) => Layout(parent, 1f);

    /// <summary>
    /// The rectangle this element gets inside <paramref name="parent"/> when the elements above it are scaled by
    /// <paramref name="inherited"/> in all (its offsets and sizes scale with them), its own <see cref="Scale"/> applied.
    /// </summary>
    public UiRect Layout(in UiRect parent, float inherited)
    {
        var (pivotPoint, size) = Unscaled(parent, inherited);
        size *= Scale;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Where the pivot falls and how large the element is before its own <see cref="Scale"/>.</summary>
    public (Vector2 PivotPoint, Vector2 Size) Unscaled(in UiRect parent, float inherited)
    {
        var anchorLow = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMin;
        var anchorHigh = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMax;
        var span = anchorHigh - anchorLow;
        return (anchorLow + span * Pivot + AnchoredPosition * inherited, span + SizeDelta * inherited);
    }

    /// <summary>The product of the <see cref="Scale"/>s of the elements above this one (up to its canvas).</summary>
    public float InheritedScale()
    {
        float scale = 1f;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
            if (t.SceneObject.GetComponent<RectTransform>() is { } rect) scale *= rect.Scale;
        }
        return scale;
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
