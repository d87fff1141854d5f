namespace CannonClash.Platform;

/// <summary>Horizontal alignment of text in its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A text label filling its rectangle.</summary>
public sealed class Text : Component
{
    /// <summary>The text shown.</summary>
    [LevelData]
    public string Value { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    [LevelData]
    public float FontSize { get; set; } = 48f;

    /// <summary>Text colour.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Alignment in the rectangle.</summary>
    [LevelData]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
