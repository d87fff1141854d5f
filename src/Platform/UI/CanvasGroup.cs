namespace CannonClash.Platform;

/// <summary>
/// A UI group: its alpha multiplies down the tree (with every group above it); when not interactable, no button
/// under it responds; when it does not block raycasts, nothing under it catches the pointer or counts as "over
/// the UI". Alpha alone never stops the pointer: a fully transparent group still blocks unless told not to.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Opacity of the group (multiplied with its ancestors' groups).</summary>
    [LevelData] public float Alpha { get; set; } = 1f;

    /// <summary>Whether buttons under the group respond.</summary>
    [LevelData] public bool Interactable { get; set; } = true;

    /// <summary>Whether the group's elements catch the pointer (count as "over the UI").</summary>
    [LevelData] public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on <paramref name="obj"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true }) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }
        return alpha;
    }
}
