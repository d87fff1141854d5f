namespace CannonClash.Platform;

/// <summary>A UI group: its alpha multiplies down the tree; interactable and blocks-pointer flags apply to everything under it.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Opacity of the group (multiplied with its ancestors' groups).</summary>
    [LevelData]
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether buttons under the group respond.</summary>
    [LevelData]
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the group's elements catch the pointer (count as "over the UI").</summary>
    [LevelData]
    public bool BlocksRaycasts { get; set; } = true;
}
