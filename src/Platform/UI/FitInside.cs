using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Keeps its element (a panel, a card) wholly inside its parent's rectangle, less <see cref="Margin"/> on every side:
/// every frame, before the per-frame work of the game, it sets the element's <see cref="RectTransform.Scale"/> to the
/// largest value up to 1 at which the element, shrunk about its pivot with everything in it, fits. An element that
/// fits as laid out keeps its size; it never grows.
/// </summary>
public sealed class FitInside : Component
{
    /// <summary>Free space kept between the element and each edge of its parent, in reference pixels.</summary>
    [LevelData] public Vector2 Margin { get; set; } = new(24, 24);

    /// <summary>The smallest scale it goes down to (a parent smaller than that leaves the element overflowing).</summary>
    public const float MinimumScale = 0.25f;

    /// <inheritdoc />
    protected internal override void Awake() => Apply();

    /// <inheritdoc />
    protected internal override void Update() => Apply();

    /// <summary>Scales the element for its parent's current rectangle.</summary>
    public void Apply()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.Scale = ScaleFor(rect, rect.ParentRect(), rect.InheritedScale(), Margin);
    }

    /// <summary>The scale at which <paramref name="rect"/> fits inside <paramref name="parent"/> less <paramref name="margin"/>.</summary>
    public static float ScaleFor(RectTransform rect, in UiRect parent, float inherited, Vector2 margin)
    {
        var (pivot, size) = rect.Unscaled(parent, inherited);
        var low = parent.Min + margin * inherited;
        var high = parent.Max - margin * inherited;
        float scale = 1f;
        scale = MathF.Min(scale, Room(pivot.X - low.X, size.X * rect.Pivot.X));
        scale = MathF.Min(scale, Room(high.X - pivot.X, size.X * (1 - rect.Pivot.X)));
        scale = MathF.Min(scale, Room(pivot.Y - low.Y, size.Y * rect.Pivot.Y));
        scale = MathF.Min(scale, Room(high.Y - pivot.Y, size.Y * (1 - rect.Pivot.Y)));
        return MathF.Max(scale, MinimumScale);
    }

    // How far the side may reach out from the pivot, over how far it reaches at scale 1.
    private static float Room(float room, float reach) => reach <= 0 ? 1f : room / reach;
}
