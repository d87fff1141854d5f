namespace CannonClash.Platform;

/// <summary>
/// A posed, morphing figure: draws <see cref="SharedMesh"/> (a <see cref="SkinnedMesh"/>), whose blend shape 0 turns
/// it from its rest shape into its morphed ("soldier") shape (weight 0 to 100). Its pose follows an animator:
/// <see cref="Animator"/> when set, otherwise the first one found on its own object, then its ancestors, then its
/// descendants. Without an enabled animator the figure stands in its rest pose.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Number of blend shapes the figure has.</summary>
    public const int BlendShapeCount = 1;

    private float _soldierWeight;
    private Animator? _found;
    private bool _searched;

    /// <summary>The mesh to draw; null means <see cref="BuiltInMeshes.DefaultSkinned"/>.</summary>
    public SkinnedMesh? Mesh { get; set; }

    /// <summary>The mesh drawn now: <see cref="Mesh"/>, or the default skinned mesh; null draws nothing.</summary>
    public SkinnedMesh? SharedMesh => Mesh ?? BuiltInMeshes.DefaultSkinned;

    /// <summary>The animator that poses the figure; null means "find one" (see the class summary).</summary>
    [LevelData]
    public Animator? Animator { get; set; }

    /// <summary>Weight of blend shape 0 (the soldier shape), 0 to 100; values outside are clamped when drawn.</summary>
    [LevelData]
    public float SoldierWeight
    {
        get => _soldierWeight;
        set => _soldierWeight = value;
    }

    /// <summary>The weight (0 to 100) of blend shape <paramref name="index"/>; 0 for a shape the figure lacks.</summary>
    public float GetBlendShapeWeight(int index) => index == 0 ? _soldierWeight : 0f;

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0 is the soldier shape; others are ignored).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index == 0) _soldierWeight = weight;
    }

    /// <summary>Blend weight as the shader takes it: 0 to 1.</summary>
    public float Morph => Math.Clamp(_soldierWeight / 100f, 0f, 1f);

    /// <summary>
    /// The animator that poses this figure now (see the class summary), or null. The search result is kept until
    /// that animator is destroyed.
    /// </summary>
    public Animator? PoseSource
    {
        get
        {
            if (Animator != null) return Animator.IsDestroyed ? null : Animator;
            if (_found != null && _found.IsDestroyed) { _found = null; _searched = false; }
            if (!_searched)
            {
                _searched = true;
                _found = SceneObject.GetComponent<Animator>()
                    ?? SceneObject.GetComponentInParent<Animator>(includeInactive: true)
                    ?? SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
            }
            return _found;
        }
    }

    /// <summary>The pose to draw this frame: the animator's, or the rest pose when it is missing or disabled.</summary>
    public FigurePose CurrentPose()
    {
        var animator = PoseSource;
        return animator is { Enabled: true } ? animator.Pose : default;
    }

    internal override void Register(RenderRegistry registry, bool add)
    {
        if (add) registry.Figures.Add(this);
        else registry.Figures.Remove(this);
    }
}
