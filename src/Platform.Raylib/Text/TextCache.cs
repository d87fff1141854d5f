using System.Numerics;
using System.Text;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// What the UI renderer keeps per <see cref="Text"/>: the label's text as null-terminated UTF-8 and its measured
/// size, redone only when the text, the size or the face changes, so a steady label costs no allocation.
/// </summary>
internal sealed class TextCache
{
    private string? _source;
    private float _measuredSize = -1;
    private bool _measuredBold;

    /// <summary>The encoded text (null-terminated).</summary>
    public byte[] Utf8 { get; private set; } = [0];

    /// <summary>Size of the text in pixels at the last measured size.</summary>
    public Vector2 Measured { get; private set; }

    /// <summary>Re-encodes when <paramref name="text"/> differs from the last one; true when it did.</summary>
    public bool Update(string text)
    {
        if (ReferenceEquals(text, _source) || string.Equals(text, _source, StringComparison.Ordinal)) return false;
        _source = text;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        Utf8 = bytes;
        _measuredSize = -1;
        return true;
    }

    /// <summary>Whether the measurement must be redone for this size and face.</summary>
    public bool NeedsMeasure(float size, bool bold) => size != _measuredSize || bold != _measuredBold;

    /// <summary>Stores a measurement.</summary>
    public void SetMeasured(float size, bool bold, Vector2 measured)
    {
        _measuredSize = size;
        _measuredBold = bold;
        Measured = measured;
    }
}
