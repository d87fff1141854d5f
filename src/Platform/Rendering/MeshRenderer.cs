namespace CannonClash.Platform;

/// <summary>Draws a built-in mesh at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Which built-in mesh.</summary>
    [LevelData]
    public MeshKind Mesh { get; set; } = MeshKind.Cube;
}
