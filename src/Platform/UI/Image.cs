namespace CannonClash.Platform;

/// <summary>A filled (optionally rounded) rectangle of the UI.</summary>
public sealed class Image : Component
{
    /// <summary>Fill colour.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels.</summary>
    [LevelData]
    public float CornerRadius { get; set; }

    /// <summary>Whether the image catches the pointer (counts as over the UI).</summary>
    [LevelData]
    public bool RaycastTarget { get; set; } = true;
}
