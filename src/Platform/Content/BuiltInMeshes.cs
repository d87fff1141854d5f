namespace CannonClash.Platform;

/// <summary>The built-in meshes that files name as "meshes/Cube", "meshes/Sphere", ..., "meshes/Figure".</summary>
internal static class BuiltInMeshes
{
    /// <summary>The name of the ball figure's mesh (the one with the soldier blend shape).</summary>
    public const string Figure = "Figure";

    /// <summary>The shared mesh called <paramref name="name"/>, or null.</summary>
    public static MeshData? Find(string name)
    {
        if (name == Figure) return FigureMesh.Mesh;
        foreach (var kind in Enum.GetValues<MeshKind>())
            if (kind.ToString() == name) return PrimitiveMeshes.Get(kind);
        return null;
    }

    /// <summary>Every built-in mesh name.</summary>
    public static IEnumerable<string> Names() => [.. Enum.GetNames<MeshKind>(), Figure];
}
