using CannonClash.Platform;

/// <summary>The sample costumes of both sides, one per costume level.</summary>
public class CostumeSampler : Component
{
    /// <summary>The level's costume sampler (the current engine's), or null.</summary>
    public static CostumeSampler? instance
    {
        get => GameState.Current.Costumes;
        set => GameState.Current.Costumes = value;
    }

    public List<CostumeChanger>? player;
    public List<CostumeChanger>? enemy;

    /// <summary>Becomes the sampler of the current level (the one created last wins).</summary>
    protected override void Awake() => instance = this;
}
