namespace CannonClash.Platform;

/// <summary>
/// The ball figure: a round ball that blend shape 0 morphs into a soldier (weight 0 to 100). Its pose follows the
/// animator on its object or an ancestor.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly float[] _weights = new float[4];

    /// <summary>The weight (0 to 100) of blend shape <paramref name="index"/>.</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0 is the soldier shape).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < _weights.Length) _weights[index] = weight;
    }

    /// <summary>Weight of blend shape 0 as level data.</summary>
    [LevelData]
    public float SoldierWeight
    {
        get => _weights[0];
        set => _weights[0] = value;
    }
}
