namespace CannonClash.Platform;

/// <summary>
/// One kind of asset: the first part of an asset name ("materials" in "materials/player"), the type its assets
/// have, and how one is made: from a JSON file under the folder of the same name, or from a built-in table.
/// </summary>
internal sealed class AssetKind
{
    public AssetKind(string name, Type type, Func<AssetFile, object>? load, Func<string, object?>? find, Func<IEnumerable<string>>? builtInNames)
    {
        Name = name;
        Type = type;
        Load = load;
        Find = find;
        BuiltInNames = builtInNames;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Makes an asset from its file; null for built-in kinds.</summary>
    public Func<AssetFile, object>? Load { get; }

    /// <summary>Finds a built-in asset by the rest of its name; null for file kinds.</summary>
    public Func<string, object?>? Find { get; }

    /// <summary>The built-in names, for messages.</summary>
    public Func<IEnumerable<string>>? BuiltInNames { get; }

    public bool FromFile => Load != null;
}
