using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Draws labels that hold control glyphs (<see cref="PromptMarkup"/>): plain runs in the label's face, glyphs as key
/// caps, coloured pad buttons, pills, a stick ring and a D-pad cross, all from raylib's shapes in the label's colour,
/// so they sit in the game's own style. A line wider than its rectangle is drawn smaller to fit. The parsed runs and
/// their encoded text are kept per label and redone only when its text changes.
/// </summary>
internal sealed unsafe class PromptText
{
    private const int Segments = 12;
    private static readonly RlColor FaceA = new(58, 178, 84, 255);
    private static readonly RlColor FaceB = new(222, 64, 64, 255);
    private static readonly RlColor FaceX = new(56, 118, 232, 255);
    private static readonly RlColor FaceY = new(236, 188, 36, 255);

    /// <summary>What one label keeps: its runs and each run's null-terminated UTF-8.</summary>
    internal sealed class Cache
    {
        public string? Source;
        public readonly List<PromptRun> Runs = new();
        public readonly List<byte[]> Utf8 = new();
    }

    private readonly FontLibrary _fonts;

    public PromptText(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Brings <paramref name="cache"/> up to <paramref name="text"/>.</summary>
    public static void Update(Cache cache, string text)
    {
        if (string.Equals(text, cache.Source, StringComparison.Ordinal)) return;
        cache.Source = text;
        PromptMarkup.Parse(text, cache.Runs);
        cache.Utf8.Clear();
        foreach (var run in cache.Runs)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(run.Text) + 1];
            Encoding.UTF8.GetBytes(run.Text, 0, run.Text.Length, bytes, 0);
            cache.Utf8.Add(bytes);
        }
    }

    /// <summary>Draws the runs in <paramref name="r"/> (screen pixels, y down), aligned as the label says, at <paramref name="size"/> or smaller to fit.</summary>
    public void Draw(Cache cache, Rectangle r, float size, bool bold, TextAlignment alignment, RlColor color)
    {
        var font = bold ? _fonts.Bold : _fonts.Regular;
        float width = Width(cache, font, size);
        if (width > r.Width && width > 0)
        {
            size *= r.Width / width;
            width = r.Width;
        }
        float x = alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - width,
            _ => r.X + (r.Width - width) / 2,
        };
        float centreY = r.Y + r.Height / 2;
        for (int i = 0; i < cache.Runs.Count; i++)
            x += DrawRun(cache.Runs[i], cache.Utf8[i], font, new Vector2(x, centreY), size, color, draw: true);
    }

    /// <summary>The size of the plate <see cref="DrawBadge"/> draws for this glyph at <paramref name="size"/>.</summary>
    public Vector2 BadgeSize(PromptGlyph glyph, byte[] caption, float size)
    {
        float w = DrawRun(new PromptRun(glyph, ""), caption, _fonts.Bold, default, size, default, draw: false);
        float h = size * 1.12f;
        return new Vector2(MathF.Max(w, h), h);
    }

    /// <summary>Draws one glyph on a rounded plate of <paramref name="backing"/> filling <paramref name="plate"/> (screen pixels, y down).</summary>
    public void DrawBadge(PromptGlyph glyph, byte[] caption, Rectangle plate, float size, RlColor color, RlColor backing)
    {
        var run = new PromptRun(glyph, "");
        float w = DrawRun(run, caption, _fonts.Bold, default, size, default, draw: false);
        Raylib_cs.Raylib.DrawRectangleRounded(plate, 1f, Segments, backing);
        DrawRun(run, caption, _fonts.Bold, new Vector2(plate.X + (plate.Width - w) / 2, plate.Y + plate.Height / 2), size, color, draw: true);
    }

    private float Width(Cache cache, Font font, float size)
    {
        float width = 0;
        for (int i = 0; i < cache.Runs.Count; i++) width += DrawRun(cache.Runs[i], cache.Utf8[i], font, default, size, default, draw: false);
        return width;
    }

    /// <summary>The run's width at <paramref name="size"/>; drawn at <paramref name="at"/> (left edge, vertical centre) when <paramref name="draw"/>.</summary>
    private float DrawRun(in PromptRun run, byte[] utf8, Font font, Vector2 at, float size, RlColor color, bool draw)
    {
        float gap = size * 0.14f;
        switch (run.Glyph)
        {
            case PromptGlyph.None:
            {
                var m = Measure(font, utf8, size);
                if (draw) Text(font, utf8, new Vector2(at.X, at.Y - m.Y / 2), size, color);
                return m.X;
            }
            case PromptGlyph.Key:
            {
                float capSize = size * PromptMarkup.CaptionScale(PromptGlyph.Key);
                var m = Measure(_fonts.Bold, utf8, capSize);
                float w = m.X + size * 0.5f, h = size * 0.86f;
                if (draw)
                {
                    var box = new Rectangle(at.X + gap, at.Y - h / 2, w, h);
                    Raylib_cs.Raylib.DrawRectangleRounded(box, 0.35f, Segments, Fade(color, 0.18f));
                    Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, Segments, MathF.Max(1.5f, size * 0.07f), color);
                    Text(_fonts.Bold, utf8, new Vector2(box.X + (w - m.X) / 2, at.Y - m.Y / 2), capSize, color);
                }
                return w + 2 * gap;
            }
            case PromptGlyph.PadFace:
            {
                float d = size * 0.9f;
                if (draw)
                {
                    var centre = new Vector2(at.X + gap + d / 2, at.Y);
                    Raylib_cs.Raylib.DrawCircleV(centre, d / 2, Fade(FaceColour(utf8), color.A / 255f));
                    float letter = size * PromptMarkup.CaptionScale(PromptGlyph.PadFace);
                    var m = Measure(_fonts.Bold, utf8, letter);
                    Text(_fonts.Bold, utf8, new Vector2(centre.X - m.X / 2, centre.Y - m.Y / 2), letter, new RlColor((byte)255, (byte)255, (byte)255, color.A));
                }
                return d + 2 * gap;
            }
            case PromptGlyph.PadShoulder:
            case PromptGlyph.PadMenu:
            {
                bool menu = run.Glyph == PromptGlyph.PadMenu;
                float capSize = size * PromptMarkup.CaptionScale(run.Glyph);
                var m = Measure(_fonts.Bold, utf8, capSize);
                float w = m.X + size * (menu ? 0.42f : 0.55f), h = size * (menu ? 0.66f : 0.72f);
                if (draw)
                {
                    var box = new Rectangle(at.X + gap, at.Y - h / 2, w, h);
                    Raylib_cs.Raylib.DrawRectangleRounded(box, 1f, Segments, color);
                    Text(_fonts.Bold, utf8, new Vector2(box.X + (w - m.X) / 2, at.Y - m.Y / 2), capSize, Dark(color));
                }
                return w + 2 * gap;
            }
            case PromptGlyph.PadStick:
            {
                float d = size * 0.9f;
                if (draw)
                {
                    var centre = new Vector2(at.X + gap + d / 2, at.Y);
                    Raylib_cs.Raylib.DrawCircleV(centre, d / 2, Fade(color, 0.18f));
                    Raylib_cs.Raylib.DrawRing(centre, d / 2 - MathF.Max(1.5f, size * 0.08f), d / 2, 0, 360, 36, color);
                    float letter = size * PromptMarkup.CaptionScale(PromptGlyph.PadStick);
                    var m = Measure(_fonts.Bold, utf8, letter);
                    Text(_fonts.Bold, utf8, new Vector2(centre.X - m.X / 2, centre.Y - m.Y / 2), letter, color);
                }
                return d + 2 * gap;
            }
            case PromptGlyph.PadDPad:
            {
                float d = size * 0.86f, t = d * 0.34f;
                if (draw)
                {
                    float cx = at.X + gap + d / 2;
                    Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(cx - d / 2, at.Y - t / 2, d, t), 0.3f, Segments, color);
                    Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(cx - t / 2, at.Y - d / 2, t, d), 0.3f, Segments, color);
                }
                return d + 2 * gap;
            }
            default:
                return 0;
        }
    }

    private static RlColor FaceColour(byte[] letter) => letter.Length > 0 ? (char)letter[0] switch
    {
        'A' => FaceA,
        'B' => FaceB,
        'X' => FaceX,
        _ => FaceY,
    } : FaceY;

    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>A caption colour that reads on a pill filled with <paramref name="c"/>.</summary>
    private static RlColor Dark(RlColor c) => c.R + c.G + c.B > 3 * 128 ? new RlColor((byte)23, (byte)35, (byte)59, c.A) : new RlColor((byte)255, (byte)255, (byte)255, c.A);

    private static Vector2 Measure(Font font, byte[] utf8, float size)
    {
        fixed (byte* p = utf8) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, size / 64f);
    }

    private static void Text(Font font, byte[] utf8, Vector2 at, float size, RlColor color)
    {
        fixed (byte* p = utf8)
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size / 64f, color);
    }
}
