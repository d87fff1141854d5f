namespace CannonClash.Platform;

/// <summary>What an <see cref="Image"/> fills its rectangle with.</summary>
public enum ImageShape
{
    /// <summary>The rectangle, with rounded corners when <see cref="Image.CornerRadius"/> is above 0.</summary>
    Rectangle,

    /// <summary>The ellipse inscribed in the rectangle.</summary>
    Ellipse,

    /// <summary>A five-pointed star inscribed in the rectangle.</summary>
    Star,
}

/// <summary>A filled (or outlined) shape of the UI in its rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>Fill colour (its alpha times the groups' alpha).</summary>
    [LevelData] public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels (rectangles only).</summary>
    [LevelData] public float CornerRadius { get; set; }

    /// <summary>The shape drawn.</summary>
    [LevelData] public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>0 fills the shape; above 0 draws only its outline this many reference pixels thick.</summary>
    [LevelData] public float OutlineWidth { get; set; }

    /// <summary>Whether the image catches the pointer (counts as over the UI).</summary>
    [LevelData] public bool RaycastTarget { get; set; } = true;
}
