using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The root of a screen-space UI. Its elements (objects below it with a <see cref="RectTransform"/>) are laid out
/// in reference pixels, y up from the bottom left, and the whole canvas scales to the window: the scale blends
/// between matching the width and matching the height as <see cref="MatchWidthOrHeight"/> says (0 width, 1 height),
/// geometrically, so a window of another shape neither overflows nor shrinks the layout too much.
/// While enabled, a canvas also answers the engine's "is the pointer over the UI" question and turns pointer
/// presses and releases into button clicks (in its per-frame update).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout resolution in reference pixels (portrait phone by default).</summary>
    [LevelData] public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales with the width, 1 with the height, values between blend the two.</summary>
    [LevelData] public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When set, the canvas scales by the smaller of the two fits (width and height), so the whole reference
    /// rectangle is always on screen and nothing overflows a window of another shape; <see cref="MatchWidthOrHeight"/>
    /// is then not used.
    /// </summary>
    [LevelData] public bool ShrinkToFit { get; set; }

    /// <summary>
    /// When set, a screen wider than tall lays out on the reference rectangle turned on its side (1920 x 1080 for a
    /// 1080 x 1920 reference), so a landscape window gets landscape proportions instead of a shrunken portrait.
    /// </summary>
    [LevelData] public bool TurnReferenceInLandscape { get; set; }

    /// <summary>Canvases draw in ascending order (later ones on top).</summary>
    [LevelData] public int SortOrder { get; set; }

    /// <summary>
    /// The smallest rectangle (reference pixels, turned in landscape like the reference) the canvas's screens still
    /// fit in: a player's interface scale above 1 grows the canvas only as far as this rectangle stays on screen.
    /// Zero means the reference resolution itself.
    /// </summary>
    [LevelData] public Vector2 MinimumLayout { get; set; }

    /// <summary>
    /// Screen pixels per reference pixel for a screen of <paramref name="screenSize"/>, with the engine's interface
    /// scale (<see cref="ScreenInfo.UiScale"/>) applied: below 1 in full, above 1 as far as <see cref="MinimumLayout"/>
    /// still fits. At an interface scale of 1 it is exactly the layout's own fit.
    /// </summary>
    public float ScaleFactor(Vector2 screenSize)
    {
        float s = BaseScale(screenSize);
        float ui = ScreenInfo.Of(SceneObject?.Engine).UiScale;
        if (ui == 1f || !(ui > 0f)) return s;
        if (ui < 1f) return s * ui;
        var least = LeastLayout(screenSize);
        float room = MathF.Min(screenSize.X / least.X, screenSize.Y / least.Y);
        return MathF.Min(s * ui, MathF.Max(s, room));
    }

    private float BaseScale(Vector2 screenSize)
    {
        var reference = ReferenceFor(screenSize);
        if (screenSize.X <= 0 || screenSize.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        if (ShrinkToFit) return MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y);
        float logW = StableMath.Log2(screenSize.X / reference.X);
        float logH = StableMath.Log2(screenSize.Y / reference.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return StableMath.Pow(2f, logW + (logH - logW) * m);
    }

    private Vector2 LeastLayout(Vector2 screenSize)
    {
        var reference = ReferenceFor(screenSize);
        var least = MinimumLayout;
        if (least.X <= 0 || least.Y <= 0) return reference;
        bool turned = reference.X != ReferenceResolution.X;
        return turned ? new Vector2(least.Y, least.X) : least;
    }

    /// <summary>The reference rectangle used on a screen of <paramref name="screenSize"/> (turned in landscape when asked).</summary>
    public Vector2 ReferenceFor(Vector2 screenSize)
    {
        var r = ReferenceResolution;
        bool turn = TurnReferenceInLandscape && screenSize.X > screenSize.Y && r.Y > r.X;
        return turn ? new Vector2(r.Y, r.X) : r;
    }

    /// <summary>The canvas's own rectangle in reference pixels for a screen of <paramref name="screenSize"/>.</summary>
    public UiRect RootRect(Vector2 screenSize)
    {
        float s = ScaleFactor(screenSize);
        return new UiRect(0, 0, screenSize.X / s, screenSize.Y / s);
    }

    /// <summary>The canvas's own rectangle on its engine's current screen.</summary>
    public UiRect RootRect() => RootRect(ScreenInfo.Of(SceneObject.Engine).Size);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RenderRegistry.Of(Engine).Canvases.Add(this);
        UiInput.Of(Engine).Attach();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is not { } engine) return;
        RenderRegistry.Of(engine).Canvases.Remove(this);
        UiInput.Of(engine).CanvasDisabled(this);
    }

    /// <inheritdoc />
    protected internal override void Update() => UiInput.Of(Engine).ProcessPointer(this);
}
