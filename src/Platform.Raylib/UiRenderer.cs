/*
 * Walks each canvas's transform tree and turns it into immediate raylib calls, so whatever is
 * drawn later lies on top. Draw stores the screen height and the current canvas's scale, then
 * Visit recurses, passing rectangle, alpha and scale down as arguments. DrawImage, DrawText and
 * ToScreen read the fields that Draw and Visit set, so they give right results only inside that
 * walk. The focus ring and its activate glyph come after the canvases and work in screen pixels
 * without those fields.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Draws the screen-space UI over the 3D picture: canvases in sort order, each element's image and text in
/// hierarchy order (parents under children), with the alpha of every group above multiplied in. A subtree whose
/// alpha is 0 is skipped. Raylib's 2D drawing runs y down; UI rectangles are y up, so rows flip here.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private const int CornerSegments = 8;
    /// <summary>
    /// The zero byte is written out because raylib's text calls read up to a terminator, and
    /// ToArray on a u8 literal copies only the bytes spelled in it.
    /// </summary>
    private static readonly byte[] EnterCaption = "ENTER\0"u8.ToArray();
    private static readonly byte[] ACaption = "A\0"u8.ToArray();
    private readonly FontLibrary _fonts;
    private readonly PromptText _prompts;
    private readonly List<Canvas> _sorted = new();
    private float _screenHeight;
    /// <summary>
    /// Screen pixels per reference pixel of the canvas being walked; Draw sets it anew before
    /// visiting each canvas.
    /// </summary>
    private float _scale;
    private float _elementScale = 1f; // the element's own and its ancestors' Scale, for its corners, outlines and text

    public UiRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _prompts = new PromptText(fonts);
    }

    public void Draw(Engine engine, RenderRegistry registry, Vector2 screen)
    {
        _screenHeight = screen.Y;
        registry.SortCanvases(_sorted);
        foreach (var canvas in _sorted)
        {
            _scale = canvas.ScaleFactor(screen);
            Visit(canvas.Transform, canvas.RootRect(screen), 1f, 1f);
        }
        // Lets go of the canvases between frames while the list keeps its capacity for the next
        // one.
        _sorted.Clear();
        if (engine.GetService<FocusNavigator>() is { } nav && nav.TryGetRing(out var ring) && nav.Topmost?.Focused is { } focused)
        {
            DrawFocusRing(ring, focused.SceneObject, screen);
            DrawActivateGlyph(nav, ring, screen, engine.Input.LastDevice);
        }
    }

    /// <summary>
    /// The control that presses the focused button, for the device in use: a key cap (ENTER) or the pad's A, on a
    /// dark plate beside the ring: to its left, else to its right, else straddling its lower edge, whichever first
    /// stays on the screen and hides no other button of the menu.
    /// </summary>
    private void DrawActivateGlyph(FocusNavigator nav, in UiRect ring, Vector2 screen, InputDevice device)
    {
        // The glyph takes 42 % of the ring's height, held between 14 pixels and a fourteenth of
        // the screen's shorter side: on 1080 x 1920 a ring 100 high gives 42, and the cap is about
        // 77. Math.Clamp throws when its bounds cross, so the shorter side has to be at least 196
        // pixels.
        float size = Math.Clamp(ring.Height * 0.42f, 14f, MathF.Min(screen.X, screen.Y) / 14f);
        float unit = MathF.Max(2f, MathF.Min(screen.X, screen.Y) / 270f);
        var glyph = device == InputDevice.Gamepad ? PromptGlyph.PadFace : PromptGlyph.Key;
        var caption = device == InputDevice.Gamepad ? ACaption : EnterCaption;
        var plate = _prompts.BadgeSize(glyph, caption, size);
        float gap = unit * 4f, centreY = ring.Y + ring.Height / 2;
        var left = new UiRect(ring.X - gap - plate.X, centreY - plate.Y / 2, plate.X, plate.Y);
        var right = new UiRect(ring.X + ring.Width + gap, centreY - plate.Y / 2, plate.X, plate.Y);
        // Y runs up here, so ring.Y is the lower edge and the plate's centre lies one gap below
        // it. With a gap of 16, a ring at Y 200 and a plate 47 high, the plate spans about 160.5
        // to 207.5. This last choice is taken without a test.
        var below = new UiRect(ring.X + (ring.Width - plate.X) / 2, ring.Y - gap - plate.Y / 2, plate.X, plate.Y);
        var at = Fits(left, screen, unit) && nav.IsClearOfOtherCandidates(left) ? left
            : Fits(right, screen, unit) && nav.IsClearOfOtherCandidates(right) ? right
            : below;
        // The plate's top edge, at.Y + at.Height, becomes the rectangle's Y once measured down
        // from the top of the screen.
        _prompts.DrawBadge(glyph, caption, new Rectangle(at.X, screen.Y - (at.Y + at.Height), at.Width, at.Height), size,
            new RlColor(255, 214, 64, 255), new RlColor(12, 20, 38, 235));
    }

    /// <summary>
    /// Only the horizontal extent is tested, as the two candidates passed in are centred on the
    /// ring's own height.
    /// </summary>
    private static bool Fits(in UiRect r, Vector2 screen, float margin) => r.X >= margin && r.X + r.Width <= screen.X - margin;

    /// <summary>
    /// The focus ring around a focused element (screen pixels, y up): a light band inside a dark one, so it shows on
    /// light cards and dark backdrops alike, following the element's own rounding.
    /// </summary>
    private void DrawFocusRing(in UiRect ring, SceneObject focused, Vector2 screen)
    {
        float unit = MathF.Max(2f, MathF.Min(screen.X, screen.Y) / 270f);
        float gap = unit * 2f;
        // Grows the ring by the gap on all four sides and flips it. On a screen 1920 high, a ring
        // at Y 200 with height 100 and a gap of 8 gets its top at 1612 and a height of 116.
        var r = new Rectangle(ring.X - gap, screen.Y - (ring.Y + ring.Height) - gap, ring.Width + 2 * gap, ring.Height + 2 * gap);
        float minSide = MathF.Min(r.Width, r.Height);
        if (minSide <= 0) return;
        float roundness = 0.25f;
        if (focused.GetComponent<Image>() is { } image && focused.GetComponentInParent<Canvas>() is { } canvas)
        {
            // Raylib takes rounding as a share, twice the radius over the shorter side. Adding the
            // gap to the radius keeps the ring's curve concentric with the element's corner: 20 at
            // a canvas scale of 2 plus a gap of 8 is 48, which on a side of 116 gives about 0.83.
            // An ellipse gets 1.
            float radius = image.Shape == ImageShape.Ellipse ? minSide / 2 : image.CornerRadius * canvas.ScaleFactor(screen) + gap;
            roundness = Math.Clamp(2f * radius / minSide, 0f, 1f);
        }
        var dark = new RlColor(12, 20, 38, 235);
        var light = new RlColor(255, 214, 64, 255);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments * 2, unit * 2.5f, dark);
        // The light band overlaps the dark one, so it has to be drawn second to stay visible.
        var inner = new Rectangle(r.X + unit * 0.75f, r.Y + unit * 0.75f, r.Width - unit * 1.5f, r.Height - unit * 1.5f);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments * 2, unit * 1.5f, light);
    }

    /// <summary>
    /// Alpha and scale are passed by value, so what one branch multiplies in reaches its
    /// descendants but not its siblings. An object without a RectTransform draws nothing itself and
    /// hands its parent's rectangle on to its children.
    /// </summary>
    private void Visit(Transform t, UiRect parentRect, float alpha, float inherited)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var group = obj.GetComponent<CanvasGroup>();
        // Nested groups multiply: 0.5 inside 0.5 leaves 0.25. A disabled group changes nothing.
        if (group is { Enabled: true }) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.001f) return;
        var rect = parentRect;
        var rt = obj.GetComponent<RectTransform>();
        // A canvas object keeps the rectangle it was given, since for a root that is already
        // RootRect.
        if (rt != null && obj.GetComponent<Canvas>() == null)
        {
            // Layout receives the ancestors' scale alone; the element's own Scale is multiplied in
            // afterwards, for its drawing and its children.
            rect = rt.Layout(parentRect, inherited);
            inherited *= rt.Scale;
        }
        if (rt != null)
        {
            // Set just before this element draws, because the recursion into children below
            // overwrites it.
            _elementScale = inherited;
            var image = obj.GetComponent<Image>();
            if (image is { Enabled: true }) DrawImage(image, rect, alpha);
            var text = obj.GetComponent<Text>();
            if (text is { Enabled: true }) DrawText(text, rect, alpha);
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, alpha, inherited);
    }

    /// <summary>A UI rectangle (reference pixels, y up) in raylib's screen rectangle (pixels, y down).</summary>
    private Rectangle ToScreen(in UiRect r) =>
        new(r.X * _scale, _screenHeight - (r.Y + r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    private void DrawImage(Image image, in UiRect rect, float alpha)
    {
        var c = image.Color;
        var button = image.SceneObject.GetComponent<Button>();
        if (button is { IsPressed: true })
        {
            // The tint multiplies a local colour, so image.Color stays as it was and the look
            // returns on release.
            var tint = button.PressedTint;
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
        var color = RaylibConvert.ToRaylib(c, alpha);
        if (color.A == 0) return;
        var r = ToScreen(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float outline = image.OutlineWidth * _scale * _elementScale;
        switch (image.Shape)
        {
            case ImageShape.Ellipse:
                DrawEllipse(r, outline, color);
                break;
            case ImageShape.Star:
                DrawStar(r, outline, color);
                break;
            default:
                float radius = image.CornerRadius * _scale * _elementScale;
                // A radius of 12 on a 200 x 60 box gives 24 / 60 = 0.4; a radius of 30 or more is
                // clamped to 1, a full pill. The size check above rules out dividing by zero.
                float roundness = radius <= 0 ? 0f : Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
                // An outline above zero replaces the fill; the shape is drawn as one or the other.
                if (outline > 0)
                {
                    if (roundness > 0) Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments, outline, color);
                    else Raylib_cs.Raylib.DrawRectangleLinesEx(r, outline, color);
                }
                else if (roundness > 0) Raylib_cs.Raylib.DrawRectangleRounded(r, roundness, CornerSegments, color);
                else Raylib_cs.Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    private static void DrawEllipse(in Rectangle r, float outline, RlColor color)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rx = r.Width / 2, ry = r.Height / 2;
        // Radii within half a pixel count as a circle, which can have a ring of the wanted
        // thickness; an outline wider than the radius fills the disc. DrawEllipseLines takes no
        // thickness, so other ellipses use outline only as a switch.
        if (MathF.Abs(rx - ry) < 0.5f)
        {
            if (outline > 0) Raylib_cs.Raylib.DrawRing(centre, MathF.Max(0, rx - outline), rx, 0, 360, 48, color);
            else Raylib_cs.Raylib.DrawCircleV(centre, rx, color);
            return;
        }
        if (outline > 0) Raylib_cs.Raylib.DrawEllipseLines((int)centre.X, (int)centre.Y, rx, ry, color);
        else Raylib_cs.Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx, ry, color);
    }

    private static void DrawStar(in Rectangle r, float outline, RlColor color)
    {
        // A five-pointed star reaches a full radius up but only about 0.81 of it down, so its
        // centre sits below the middle. In a 100 x 100 box it spans roughly 3 to 93.5.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.53f);
        float outer = MathF.Min(r.Width, r.Height) / 2;
        float inner = outer * 0.45f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.PI / 5; // first point straight up (screen y runs down)
            // Even points are the tips and odd ones the notches between them, 36 degrees apart.
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        if (outline > 0)
        {
            for (int i = 0; i < 10; i++) Raylib_cs.Raylib.DrawLineEx(points[i], points[(i + 1) % 10], outline, color);
            return;
        }
        // Fills the star as a fan around its centre; the modulo joins point 9 back to point 0.
        for (int i = 0; i < 10; i++)
        {
            // raylib wants anticlockwise corners on screen: centre, next, this
            Raylib_cs.Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[i], color);
        }
    }

    private void DrawText(Text text, in UiRect rect, float alpha)
    {
        var color = RaylibConvert.ToRaylib(text.Color, alpha);
        var shown = text.Shown;
        if (color.A == 0 || string.IsNullOrEmpty(shown)) return;
        if (PromptMarkup.MayHaveGlyphs(shown))
        {
            // BackendCache holds one of two cache types, so a label that gains or loses glyphs
            // fails this type test and gets a fresh cache.
            if (text.BackendCache is not PromptText.Cache prompt)
            {
                prompt = new PromptText.Cache();
                text.BackendCache = prompt;
            }
            PromptText.Update(prompt, shown);
            _prompts.Draw(prompt, ToScreen(rect), text.FontSize * _scale, text.Bold, text.Alignment, color);
            return;
        }
        if (text.BackendCache is not TextCache cache)
        {
            cache = new TextCache();
            text.BackendCache = cache;
        }
        // Has to run before the array is pinned and measured: a changed text swaps in a new Utf8
        // array and voids the stored size.
        cache.Update(shown);
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        float size = text.FontSize * _scale * _elementScale;
        // Measuring and drawing must use the same spacing, or right-aligned and centred text would
        // land off its place.
        float spacing = size / 64f;
        fixed (byte* utf8 = cache.Utf8)
        {
            if (cache.NeedsMeasure(size, text.Bold))
                cache.SetMeasured(size, text.Bold, Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing));
            var r = ToScreen(rect);
            // Text on this path is not shrunk to fit: centred text 120 wide in a box of 100 starts
            // 10 pixels left of it.
            float x = text.Alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - cache.Measured.X,
                _ => r.X + (r.Width - cache.Measured.X) / 2,
            };
            float y = r.Y + (r.Height - cache.Measured.Y) / 2;
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
        }
    }
}
