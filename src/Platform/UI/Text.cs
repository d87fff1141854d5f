namespace CannonClash.Platform;

/// <summary>Horizontal alignment of text in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>A one-line text label, centred vertically in its rectangle.</summary>
public sealed class Text : Component
{
    /// <summary>The text shown.</summary>
    [LevelData] public string Value { get; set; } = "";

    /// <summary>Font size (line height) in reference pixels.</summary>
    [LevelData] public float FontSize { get; set; } = 48f;

    /// <summary>Text colour (its alpha times the groups' alpha).</summary>
    [LevelData] public Color Color { get; set; } = Color.White;

    /// <summary>Alignment in the rectangle.</summary>
    [LevelData] public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Drawn in the bold face.</summary>
    [LevelData] public bool Bold { get; set; }

    /// <summary>Whether the label catches the pointer (counts as over the UI).</summary>
    [LevelData] public bool RaycastTarget { get; set; } = true;

    /// <summary>Whatever the backend keeps for drawing this label (its encoded text); not level data.</summary>
    internal object? BackendCache;
}
