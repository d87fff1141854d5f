namespace CannonClash.Platform;

/// <summary>
/// The built-in meshes that files name as "meshes/Cube", "meshes/Sphere", ...: the primitives of
/// <see cref="MeshKind"/>, plus the skinned meshes a game registers at start-up under names of its own. Shared by
/// the whole process; registering is safe from any thread.
/// </summary>
public static class BuiltInMeshes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, SkinnedMesh> Skinned = new(StringComparer.Ordinal);
    private static SkinnedMesh? _defaultSkinned;

    /// <summary>
    /// The skinned mesh a <see cref="SkinnedMeshRenderer"/> without a mesh of its own draws, or null (it then draws
    /// nothing). Set by <see cref="Register"/> with <c>isDefault</c>.
    /// </summary>
    public static SkinnedMesh? DefaultSkinned
    {
        get { lock (Gate) return _defaultSkinned; }
    }

    /// <summary>
    /// Makes <paramref name="mesh"/> the built-in mesh called <paramref name="name"/> and, when
    /// <paramref name="isDefault"/>, the one skinned renderers draw unless given another. Registering the same mesh
    /// again is allowed; a name already taken by a primitive or by another mesh is an error.
    /// </summary>
    public static void Register(string name, SkinnedMesh mesh, bool isDefault = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(mesh);
        if (Enum.TryParse<MeshKind>(name, out var kind) && kind.ToString() == name)
            throw new ArgumentException($"\"{name}\" is a primitive mesh's name.", nameof(name));
        lock (Gate)
        {
            if (Skinned.TryGetValue(name, out var held) && held != mesh)
                throw new ArgumentException($"Another mesh is registered as \"{name}\" already.", nameof(name));
            Skinned[name] = mesh;
            if (isDefault) _defaultSkinned = mesh;
        }
    }

    /// <summary>The shared mesh called <paramref name="name"/>, or null.</summary>
    public static MeshData? Find(string name)
    {
        foreach (var kind in Enum.GetValues<MeshKind>())
            if (kind.ToString() == name) return PrimitiveMeshes.Get(kind);
        return FindSkinned(name)?.Mesh;
    }

    /// <summary>The registered skinned mesh called <paramref name="name"/>, or null.</summary>
    public static SkinnedMesh? FindSkinned(string name)
    {
        lock (Gate) return Skinned.GetValueOrDefault(name);
    }

    /// <summary>Every built-in mesh name: the primitives, then the registered meshes in name order.</summary>
    public static IEnumerable<string> Names()
    {
        string[] registered;
        lock (Gate) registered = [.. Skinned.Keys.Order(StringComparer.Ordinal)];
        return [.. Enum.GetNames<MeshKind>(), .. registered];
    }
}
