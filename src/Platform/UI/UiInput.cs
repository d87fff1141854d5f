using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The pointer side of the UI, per engine: which element is under a screen point, whether the pointer is over
/// the UI (the engine's <see cref="InputState.IsPointerOverUi"/> asks this once a canvas is enabled), and clicks.
/// An element catches the pointer when it is active, carries an enabled <see cref="Image"/> or <see cref="Text"/>
/// with its raycast-target flag set, contains the point, and no enabled group above it has
/// <see cref="CanvasGroup.BlocksRaycasts"/> cleared. The topmost such element is the last one drawn.
/// </summary>
public sealed class UiInput : IUiPointer
{
    private readonly Engine _engine;
    private readonly Func<Vector2, bool> _query;
    private readonly List<Canvas> _sorted = new();
    private readonly List<Transform> _chain = new();
    private int _processedFrame = -1;
    private Button? _pressed;

    private UiInput(Engine engine)
    {
        _engine = engine;
        _query = IsOverUi;
    }

    /// <summary>The UI input of <paramref name="engine"/>, created on first use.</summary>
    public static UiInput Of(Engine engine)
    {
        var ui = engine.GetService<UiInput>();
        if (ui == null)
        {
            ui = new UiInput(engine);
            engine.SetService(ui);
            engine.SetService<IUiPointer>(ui);
        }
        return ui;
    }

    /// <summary>The button a held press began on, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <inheritdoc />
    public bool TryGetScreenCenter(Button button, out Vector2 center)
    {
        bool laidOut = TryGetScreenRect(button.SceneObject, out var rect);
        center = rect.Center;
        return laidOut;
    }

    /// <summary>
    /// The rectangle of the UI element <paramref name="obj"/> in screen pixels (y up, the canvas's scale applied);
    /// false when it is inactive or not under a canvas. Allocates nothing.
    /// </summary>
    public bool TryGetScreenRect(SceneObject obj, out UiRect rect)
    {
        rect = default;
        var canvas = obj.GetComponentInParent<Canvas>();
        if (canvas == null || !obj.ActiveInHierarchy) return false;
        var screen = ScreenInfo.Of(_engine).Size;
        var r = canvas.RootRect(screen);
        _chain.Clear();
        for (var t = obj.Transform; t != null && t != canvas.Transform; t = t.Parent) _chain.Add(t);
        float inherited = 1f;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var rt = _chain[i].SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            r = rt.Layout(r, inherited);
            inherited *= rt.Scale;
        }
        _chain.Clear();
        rect = r.Scaled(canvas.ScaleFactor(screen));
        return true;
    }

    /// <summary>Whether a screen point (pixels, y up) is over an element that catches the pointer.</summary>
    public bool IsOverUi(Vector2 screenPoint) => HitTest(screenPoint) != null;

    /// <summary>The topmost object whose graphic catches the pointer at a screen point (pixels, y up), or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        var screen = ScreenInfo.Of(_engine).Size;
        SceneObject? hit = null;
        RenderRegistry.Of(_engine).SortCanvases(_sorted);
        foreach (var canvas in _sorted)
        {
            float scale = canvas.ScaleFactor(screen);
            Visit(canvas.Transform, canvas.RootRect(screen), 1f, true, screenPoint / scale, ref hit);
        }
        _sorted.Clear();
        return hit;
    }

    private static void Visit(Transform t, UiRect parentRect, float inherited, bool blocks, Vector2 point, ref SceneObject? hit)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var rect = parentRect;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null && obj.GetComponent<Canvas>() == null)
        {
            rect = rt.Layout(parentRect, inherited);
            inherited *= rt.Scale;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) blocks = false;
        if (blocks && rt != null && rect.Contains(point) && CatchesPointer(obj)) hit = obj;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, inherited, blocks, point, ref hit);
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var image = obj.GetComponent<Image>();
        if (image is { Enabled: true, RaycastTarget: true }) return true;
        var text = obj.GetComponent<Text>();
        return text is { Enabled: true, RaycastTarget: true };
    }

    /// <summary>Makes the engine's pointer-over-UI question come here (unless something else already answers it).</summary>
    internal void Attach() => _engine.Input.PointerOverUiQuery ??= _query;

    /// <summary>
    /// Once per frame (the first canvas to update does it): a press over a button starts holding it; a release
    /// over the same button clicks it. The button must be interactable when pressed; <see cref="Button.Click"/>
    /// checks again.
    /// </summary>
    internal void ProcessPointer(Canvas caller)
    {
        int frame = _engine.Time.FrameCount;
        if (frame == _processedFrame) return;
        _processedFrame = frame;
        var input = _engine.Input;
        if (input.PointerPressed)
        {
            if (_pressed != null) _pressed.IsPressed = false;
            var button = ButtonAt(input.PointerPosition);
            _pressed = button is { IsInteractable: true } ? button : null;
            if (_pressed != null) _pressed.IsPressed = true;
        }
        if (input.PointerReleased && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            if (ButtonAt(input.PointerPosition) == pressed) pressed.Click();
        }
        if (_pressed != null && !_pressed.IsActiveAndEnabled)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    private Button? ButtonAt(Vector2 screenPoint) => HitTest(screenPoint)?.GetComponentInParent<Button>();

    /// <summary>A canvas went away: a press held on a button under it is dropped.</summary>
    internal void CanvasDisabled(Canvas canvas)
    {
        if (_pressed == null) return;
        for (var t = _pressed.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject != canvas.SceneObject) continue;
            _pressed.IsPressed = false;
            _pressed = null;
            return;
        }
    }
}
