using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A second layout for the element's <see cref="RectTransform"/>, used while the screen is wider than tall; the
/// layout the element was loaded with is used otherwise. Checked every frame before the per-frame work of the
/// game, so a window turned from portrait to landscape lays out again at once.
/// </summary>
public sealed class LandscapeLayout : Component
{
    /// <summary>Lower-left anchor in landscape.</summary>
    [LevelData] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor in landscape.</summary>
    [LevelData] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot in landscape.</summary>
    [LevelData] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchors in landscape.</summary>
    [LevelData] public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span in landscape.</summary>
    [LevelData] public Vector2 SizeDelta { get; set; } = new(100, 100);

    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size) _portrait;
    private bool? _landscape;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null) _portrait = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        Apply();
    }

    /// <inheritdoc />
    protected internal override void Update() => Apply();

    /// <summary>Lays the element out for the current screen's orientation.</summary>
    public void Apply()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var size = ScreenInfo.Of(SceneObject.Engine).Size;
        bool landscape = size.X > size.Y;
        if (_landscape == landscape) return;
        _landscape = landscape;
        var (min, max, pivot, position, delta) = landscape ? (AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta) : _portrait;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = delta;
    }
}
