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

/// <summary>
/// A one-line text label, centred vertically in its rectangle. With a <see cref="Key"/> it shows that key's text in
/// the current language (<see cref="StringTable"/>); without one, its <see cref="Value"/>.
/// </summary>
public sealed class Text : Component
{
    private string? _lookedUpKey;
    private int _lookedUpVersion = -1;
    private StringTable? _lookedUpIn;
    private string _lookedUp = "";

    /// <summary>The text shown when there is no <see cref="Key"/> (code sets it for counts and numbers).</summary>
    [LevelData] public string Value { get; set; } = "";

    /// <summary>Key of the text in the string tables; empty shows <see cref="Value"/>.</summary>
    [LevelData] public string Key { get; set; } = "";

    /// <summary>What the label shows now: the key's text in the current language, or <see cref="Value"/>. Never allocates.</summary>
    public string Shown
    {
        get
        {
            if (string.IsNullOrEmpty(Key)) return Value;
            var table = StringTable.Of(SceneObject.Engine);
            if (!ReferenceEquals(table, _lookedUpIn) || table.Version != _lookedUpVersion || !ReferenceEquals(Key, _lookedUpKey))
            {
                _lookedUp = table.Get(Key);
                _lookedUpIn = table;
                _lookedUpVersion = table.Version;
                _lookedUpKey = Key;
            }
            return _lookedUp;
        }
    }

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
