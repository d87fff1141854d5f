using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The UI's fonts: a regular and a bold face loaded from the content folder's "fonts" folder (DejaVu Sans, shipped
/// with the game so every system draws the same), with raylib's built-in font standing in for any face that is
/// missing. The environment variable CANNONCLASH_FONT may name another regular face. Loaded once, after the window
/// opens, with the glyphs of <see cref="UiGlyphs.Codepoints"/>.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = FontMetrics.RasterSize;

    private readonly bool _regularLoaded, _boldLoaded;

    /// <summary>Loads the faces of <paramref name="fontFolder"/> (null or missing files: raylib's built-in font).</summary>
    public FontLibrary(string? fontFolder)
    {
        var codepoints = UiGlyphs.Codepoints;
        var regularPath = Environment.GetEnvironmentVariable("CANNONCLASH_FONT");
        if (string.IsNullOrEmpty(regularPath) || !File.Exists(regularPath)) regularPath = InFolder(fontFolder, UiGlyphs.RegularFile);
        (Regular, _regularLoaded) = Load(regularPath, codepoints);
        (Bold, _boldLoaded) = Load(InFolder(fontFolder, UiGlyphs.BoldFile), codepoints);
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

    private static string? InFolder(string? folder, string file)
    {
        if (folder == null) return null;
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? path : null;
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
