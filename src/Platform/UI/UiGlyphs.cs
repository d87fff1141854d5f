namespace CannonClash.Platform;

/// <summary>The characters the interface can draw, and the font files that draw them (in the content folder's "fonts").</summary>
public static class UiGlyphs
{
    /// <summary>The folder of the font files inside the content folder.</summary>
    public const string FolderName = "fonts";

    /// <summary>The regular face's file.</summary>
    public const string RegularFile = "DejaVuSans.ttf";

    /// <summary>The bold face's file.</summary>
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// Every character the font is rasterised with: printable Latin-1 (which holds the accented letters of German,
    /// Spanish and French, ¡ ¿ « » · ×) plus dashes, quotes, the bullet, the ellipsis, the single angle quotes (the
    /// settings' ‹ ›) and the stars. A text with a character outside it would draw a blank box; the string tables are
    /// checked against it.
    /// </summary>
    public static readonly int[] Codepoints = Make();

    private static int[] Make()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x2605, 0x2606]);
        return list.ToArray();
    }
}
