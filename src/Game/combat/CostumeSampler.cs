using CannonClash.Platform;

/// <summary>The sample costumes of both sides, one per costume level.</summary>
public class CostumeSampler : Component
{
    public static CostumeSampler? instance;
    public List<CostumeChanger>? player;
    public List<CostumeChanger>? enemy;
}
