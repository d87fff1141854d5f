using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (fractions of the parent), pivot, position of the
/// pivot relative to the anchors, and size, in reference pixels (y up).
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    [LevelData]
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    [LevelData]
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot inside the element, as a fraction of its size.</summary>
    [LevelData]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor point.</summary>
    [LevelData]
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span (the size itself when both anchors coincide).</summary>
    [LevelData]
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Width of the element when its anchors coincide horizontally; setting changes <see cref="SizeDelta"/>.</summary>
    public float Width
    {
        get => SizeDelta.X;
        set => SizeDelta = SizeDelta with { X = value };
    }

    /// <summary>Height of the element when its anchors coincide vertically.</summary>
    public float Height
    {
        get => SizeDelta.Y;
        set => SizeDelta = SizeDelta with { Y = value };
    }
}
