using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The UI's fonts: a regular and a bold face loaded from the system's TrueType fonts (DejaVu Sans, from the
/// fonts-dejavu-core package on Debian), with raylib's built-in font standing in for any face that is missing.
/// The environment variable CANNONCLASH_FONT may name another regular face. Loaded once, after the window opens.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    private readonly bool _regularLoaded, _boldLoaded;

    public FontLibrary()
    {
        var codepoints = Codepoints();
        var regularPath = Environment.GetEnvironmentVariable("CANNONCLASH_FONT");
        if (string.IsNullOrEmpty(regularPath) || !File.Exists(regularPath)) regularPath = FirstExisting(RegularCandidates);
        (Regular, _regularLoaded) = Load(regularPath, codepoints);
        (Bold, _boldLoaded) = Load(FirstExisting(BoldCandidates), codepoints);
        if (!_boldLoaded && _regularLoaded) Bold = Regular;
        RegularPath = _regularLoaded ? regularPath : null;
    }

    /// <summary>The regular face.</summary>
    public Font Regular { get; }

    /// <summary>The bold face (the regular one when no bold file was found).</summary>
    public Font Bold { get; }

    /// <summary>The file the regular face came from, or null when it is raylib's built-in font.</summary>
    public string? RegularPath { get; }

    /// <summary>Whether the built-in font had to stand in.</summary>
    public bool UsingFallback => !_regularLoaded;

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2605, 0x2606]);
        return list.ToArray();
    }

    private static (Font Font, bool Loaded) Load(string? path, int[] codepoints)
    {
        if (path == null) return (Raylib_cs.Raylib.GetFontDefault(), false);
        var font = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0) return (Raylib_cs.Raylib.GetFontDefault(), false);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    public void Dispose()
    {
        if (_regularLoaded) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_boldLoaded) Raylib_cs.Raylib.UnloadFont(Bold);
    }
}
