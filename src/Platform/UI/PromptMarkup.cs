namespace CannonClash.Platform;

/// <summary>The look of a control glyph drawn inside a label.</summary>
public enum PromptGlyph
{
    /// <summary>Plain text, no glyph.</summary>
    None,

    /// <summary>A key cap: a rounded outline with the key's name inside.</summary>
    Key,

    /// <summary>A pad's face button: a filled disc in the button's colour with its letter (A, B, X, Y).</summary>
    PadFace,

    /// <summary>A shoulder or trigger: a pill with its short name (LB, RB, LT, RT).</summary>
    PadShoulder,

    /// <summary>The left or right stick: a ring around a dot, with L or R.</summary>
    PadStick,

    /// <summary>The D-pad: a cross.</summary>
    PadDPad,

    /// <summary>A small middle button (START, SELECT): a narrow pill with its name.</summary>
    PadMenu,
}

/// <summary>One piece of a label: plain text, or a glyph with its caption.</summary>
public readonly record struct PromptRun(PromptGlyph Glyph, string Text);

/// <summary>
/// Labels may show the controls of the device in use as glyphs drawn in the game's own style: <c>{key:SPACE}</c>
/// is a key cap, <c>{pad:A}</c> a pad button (A, B, X, Y; LB, RB, LT, RT; LS, RS; DPAD; START, SELECT). Any other
/// brace is plain text. The renderer splits a label into runs with <see cref="Parse"/> once per change of its text.
/// </summary>
public static class PromptMarkup
{
    /// <summary>
    /// The height of the caption inside a glyph as a share of its label's font size (0 for a glyph without one), so
    /// that a check of the smallest text can include the captions.
    /// </summary>
    public static float CaptionScale(PromptGlyph glyph) => glyph switch
    {
        PromptGlyph.None => 1f,
        PromptGlyph.Key or PromptGlyph.PadMenu => 0.5f,
        PromptGlyph.PadFace => 0.58f,
        PromptGlyph.PadShoulder or PromptGlyph.PadStick => 0.46f,
        _ => 0f,
    };

    /// <summary>Whether <paramref name="text"/> may hold glyphs (a quick test before <see cref="Parse"/>).</summary>
    public static bool MayHaveGlyphs(string text) => text.Contains('{', StringComparison.Ordinal);

    /// <summary>A key cap token for <paramref name="caption"/>.</summary>
    public static string Key(string caption) => "{key:" + caption + "}";

    /// <summary>A pad token for <paramref name="button"/> (see the class summary for the names).</summary>
    public static string Pad(string button) => "{pad:" + button + "}";

    /// <summary>Splits <paramref name="text"/> into plain runs and glyphs, in order, into <paramref name="into"/> (cleared first).</summary>
    public static void Parse(string text, List<PromptRun> into)
    {
        into.Clear();
        int plainFrom = 0, i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0) break;
            int close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            var glyph = Glyph(text.AsSpan(open + 1, close - open - 1), out var caption);
            if (glyph == PromptGlyph.None)
            {
                i = open + 1;
                continue;
            }
            if (open > plainFrom) into.Add(new PromptRun(PromptGlyph.None, text[plainFrom..open]));
            into.Add(new PromptRun(glyph, caption));
            plainFrom = i = close + 1;
        }
        if (plainFrom < text.Length) into.Add(new PromptRun(PromptGlyph.None, text[plainFrom..]));
    }

    private static PromptGlyph Glyph(ReadOnlySpan<char> token, out string caption)
    {
        caption = "";
        if (token.StartsWith("key:") && token.Length > 4)
        {
            caption = token[4..].ToString();
            return PromptGlyph.Key;
        }
        if (!token.StartsWith("pad:")) return PromptGlyph.None;
        caption = token[4..].ToString();
        return caption switch
        {
            "A" or "B" or "X" or "Y" => PromptGlyph.PadFace,
            "LB" or "RB" or "LT" or "RT" => PromptGlyph.PadShoulder,
            "LS" or "RS" => PromptGlyph.PadStick,
            "DPAD" => PromptGlyph.PadDPad,
            "START" or "SELECT" => PromptGlyph.PadMenu,
            _ => PromptGlyph.None,
        };
    }
}
