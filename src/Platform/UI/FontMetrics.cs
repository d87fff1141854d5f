using System.Buffers.Binary;

namespace CannonClash.Platform;

/// <summary>
/// The horizontal metrics of a TrueType font file, read without any drawing library: which characters it has and
/// how wide a line of text is. Widths follow the drawing backend exactly: each glyph's advance is rasterised at
/// <see cref="RasterSize"/> pixels of line height (ascent to descent) and cut to whole pixels, and letters are
/// spaced by a further 1/<see cref="RasterSize"/> of the font size. Lets headless checks (a label overflowing its
/// box) measure what a window would draw.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>Line height in pixels the UI's glyphs are rasterised at (the drawing backend's too).</summary>
    public const int RasterSize = 64;

    private readonly Dictionary<int, int> _glyphOfChar = new();
    private readonly ushort[] _advances;
    private readonly float _scale;

    private FontMetrics(byte[] data)
    {
        var tables = Tables(data);
        var hhea = tables["hhea"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        _scale = RasterSize / (float)(ascent - descent);
        int hmtx = tables["hmtx"];
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + 4 * i));
        ReadCmap(data, tables["cmap"]);
    }

    /// <summary>Reads the font file at <paramref name="path"/>. Throws <see cref="InvalidDataException"/> for a file that is not a TrueType font.</summary>
    public static FontMetrics Load(string path)
    {
        try
        {
            return new FontMetrics(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: not a TrueType font ({ex.Message})", ex);
        }
    }

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => _glyphOfChar.TryGetValue(codepoint, out int g) && g != 0;

    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/> (the same units as the size), as drawn on one line.</summary>
    public float Width(string text, float fontSize)
    {
        int sum = 0, count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            _glyphOfChar.TryGetValue(cp, out int glyph);
            int advance = _advances[Math.Min(glyph, _advances.Length - 1)];
            sum += (int)(advance * _scale);
            count++;
        }
        if (count == 0) return 0f;
        float k = fontSize / RasterSize;
        return sum * k + (count - 1) * k;
    }

    private static Dictionary<string, int> Tables(byte[] data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
        }
        return tables;
    }

    // The Unicode BMP map (format 4): segments of characters, each mapped by a delta or through a glyph array.
    private void ReadCmap(byte[] data, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int sub = -1;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 2));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + offset)) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) sub = cmap + offset;
        }
        if (sub < 0) throw new KeyNotFoundException("no Unicode character map of format 4");
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6)) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + 2 * s));
            short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + 2 * s));
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt + range + 2 * (c - start)));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                _glyphOfChar[c] = glyph;
            }
        }
    }
}
