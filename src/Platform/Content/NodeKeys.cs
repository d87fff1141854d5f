using System.Runtime.CompilerServices;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>The keys of one object node of a scene or prefab file, gathered in one pass over its properties.</summary>
internal struct NodeKeys
{
    public const int Name = 0, Tag = 1, Layer = 2, Active = 3, Position = 4, Rotation = 5, Scale = 6, Components = 7, Children = 8, Prefab = 9, Overrides = 10;

    /// <summary>The keys an object node may have, in the order the format describes them.</summary>
    public static readonly string[] All = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];

    private Values _values;
    private int _present;

    /// <summary>The first key that is not one of <see cref="All"/>, or null.</summary>
    public string? Unknown { get; private set; }

    /// <summary>The first key given twice, or null.</summary>
    public string? Duplicate { get; private set; }

    /// <summary>Gathers the keys of <paramref name="node"/> (an object).</summary>
    public static NodeKeys Scan(JsonElement node)
    {
        var keys = default(NodeKeys);
        foreach (var p in node.EnumerateObject())
        {
            int k = IndexOf(p);
            if (k < 0)
            {
                keys.Unknown ??= p.Name;
                continue;
            }
            if ((keys._present & (1 << k)) != 0)
            {
                keys.Duplicate ??= p.Name;
                continue;
            }
            keys._present |= 1 << k;
            keys._values[k] = p.Value;
        }
        return keys;
    }

    /// <summary>Whether key <paramref name="k"/> is present.</summary>
    public readonly bool Has(int k) => (_present & (1 << k)) != 0;

    /// <summary>The value of key <paramref name="k"/> (default when absent).</summary>
    public readonly JsonElement this[int k] => _values[k];

    /// <summary>The first present key among <paramref name="keys"/>, or -1.</summary>
    public readonly int FirstOf(params ReadOnlySpan<int> keys)
    {
        foreach (var k in keys)
            if (Has(k)) return k;
        return -1;
    }

    private static int IndexOf(JsonProperty p)
    {
        if (p.NameEquals("name"u8)) return Name;
        if (p.NameEquals("components"u8)) return Components;
        if (p.NameEquals("children"u8)) return Children;
        if (p.NameEquals("position"u8)) return Position;
        if (p.NameEquals("rotation"u8)) return Rotation;
        if (p.NameEquals("scale"u8)) return Scale;
        if (p.NameEquals("tag"u8)) return Tag;
        if (p.NameEquals("layer"u8)) return Layer;
        if (p.NameEquals("active"u8)) return Active;
        if (p.NameEquals("prefab"u8)) return Prefab;
        if (p.NameEquals("overrides"u8)) return Overrides;
        return -1;
    }

    [InlineArray(11)]
    private struct Values
    {
        private JsonElement _first;
    }
}
