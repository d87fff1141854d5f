using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>The keys of one object node of a scene or prefab file, gathered in one pass over its properties.</summary>
internal struct NodeKeys
{
    public const int Name = 0, Tag = 1, Layer = 2, Active = 3, Position = 4, Rotation = 5, Scale = 6, Components = 7, Children = 8, Prefab = 9, Overrides = 10;

    /// <summary>The keys an object node may have, in the order the format describes them.</summary>
    public static readonly string[] All = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];

    private static readonly byte[][] Utf8 = All.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();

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
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        int k = raw.Length switch
        {
            3 => Tag,
            4 => Name,
            5 => raw[0] == (byte)'l' ? Layer : Scale,
            6 => raw[0] == (byte)'a' ? Active : Prefab,
            8 => raw[0] switch { (byte)'p' => Position, (byte)'r' => Rotation, _ => Children },
            9 => Overrides,
            10 => Components,
            _ => -1,
        };
        if (k >= 0 && raw.SequenceEqual(Utf8[k])) return k;
        // An escaped key still counts by its text.
        return raw.IndexOf((byte)'\\') >= 0 ? Array.IndexOf(All, p.Name) : -1;
    }

    [InlineArray(11)]
    private struct Values
    {
        private JsonElement _first;
    }
}
