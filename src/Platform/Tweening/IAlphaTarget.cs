namespace CannonClash.Platform;

/// <summary>Anything with an opacity that alpha tweens can fade (UI groups, sprites).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
