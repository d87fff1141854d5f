namespace CannonClash.Platform;

/// <summary>Draws a built-in mesh (<see cref="MeshKind"/>) at its object's transform with its first material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Which built-in mesh.</summary>
    [LevelData]
    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    internal override void Register(RenderRegistry registry, bool add)
    {
        if (add) registry.Meshes.Add(this);
        else registry.Meshes.Remove(this);
    }
}
