using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The UI's fonts: a regular and a bold face loaded from the content folder's "fonts" folder (DejaVu Sans, shipped
/// with the game so every system draws the same), with raylib's built-in font standing in for any face that is
/// missing. The environment variable CANNONCLASH_FONT may name another regular face. Loaded once, after the window
/// opens, with the glyphs of <see cref="UiGlyphs.Codepoints"/>. The glyphs can be rasterised and packed before that,
/// on any thread (<see cref="Rasterize"/>): only the atlas's upload needs the window.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = FontMetrics.RasterSize;

    /// <summary>Pixels around each glyph in the atlas (the window library's own for TrueType faces).</summary>
    private const int GlyphPadding = 4;

    private readonly bool _regularLoaded, _boldLoaded;

    /// <summary>Loads the faces of <paramref name="fontFolder"/> (null or missing files: raylib's built-in font).</summary>
    public FontLibrary(string? fontFolder) : this(Rasterize(fontFolder)) { }

    /// <summary>Uploads faces rasterised by <see cref="Rasterize"/> (needs the open window).</summary>
    public FontLibrary(Faces faces)
    {
        (Regular, _regularLoaded) = Upload(faces.Regular);
        (Bold, _boldLoaded) = Upload(faces.Bold);
        if (!_boldLoaded && _regularLoaded) Bold = Regular;
        RegularPath = _regularLoaded ? faces.RegularPath : null;
    }

    /// <summary>A face's glyphs and its packed atlas image, not yet uploaded.</summary>
    internal readonly record struct Face(Font Font, Raylib_cs.Image Atlas);

    /// <summary>The two faces of a font folder as <see cref="Rasterize"/> made them (null: the file is missing or unreadable).</summary>
    internal sealed record Faces(Face? Regular, Face? Bold, string? RegularPath);

    /// <summary>
    /// Rasterises the faces of <paramref name="fontFolder"/> and packs each into its atlas image, as the window
    /// library's font loading does before it uploads: needs no window and may run on any thread.
    /// </summary>
    public static Faces Rasterize(string? fontFolder)
    {
        var codepoints = UiGlyphs.Codepoints;
        var regularPath = Environment.GetEnvironmentVariable("CANNONCLASH_FONT");
        if (string.IsNullOrEmpty(regularPath) || !File.Exists(regularPath)) regularPath = InFolder(fontFolder, UiGlyphs.RegularFile);
        return new Faces(RasterizeFace(regularPath, codepoints), RasterizeFace(InFolder(fontFolder, UiGlyphs.BoldFile), codepoints), regularPath);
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

    private static Face? RasterizeFace(string? path, int[] codepoints)
    {
        if (path == null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length };
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        // each glyph's own image is cut from the atlas (in its alpha form), as the window library's loading leaves it
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Face(font, atlas);
    }

    private static (Font Font, bool Loaded) Upload(Face? face)
    {
        if (face is not { } f) return (Raylib_cs.Raylib.GetFontDefault(), false);
        var font = f.Font;
        font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(f.Atlas);
        Raylib_cs.Raylib.UnloadImage(f.Atlas);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    public void Dispose()
    {
        if (_regularLoaded) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_boldLoaded) Raylib_cs.Raylib.UnloadFont(Bold);
    }
}
