using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// The members that files may set on one type, looked up straight from a JSON property's UTF-8 name (no string
/// is made for it), each with the reader for its type and an index for spotting a member given twice.
/// </summary>
internal sealed class MemberTable
{
    private readonly MemberSlot[] _slots;
    private readonly byte[][] _utf8;

    public MemberTable(IEnumerable<MemberSlot> slots)
    {
        var unique = new List<MemberSlot>();
        foreach (var s in slots)
            if (!unique.Exists(u => u.Member.Name == s.Member.Name)) unique.Add(s);
        _slots = unique.ToArray();
        _utf8 = _slots.Select(s => Encoding.UTF8.GetBytes(s.Member.Name)).ToArray();
    }

    /// <summary>Number of members.</summary>
    public int Count => _slots.Length;

    /// <summary>The member names, in declaration order.</summary>
    public IEnumerable<string> Names => _slots.Select(s => s.Member.Name);

    /// <summary>Whether <paramref name="property"/> is "type" or "enabled", the keys of a component entry that are not members.</summary>
    public static bool IsComponentKey(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        return raw.SequenceEqual("type"u8) || raw.SequenceEqual("enabled"u8);
    }

    /// <summary>The member that <paramref name="property"/> names, with its index; null when there is none.</summary>
    public MemberSlot? Find(JsonProperty property, out int index)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.IndexOf((byte)'\\') < 0)
        {
            for (int i = 0; i < _utf8.Length; i++)
            {
                if (raw.SequenceEqual(_utf8[i]))
                {
                    index = i;
                    return _slots[i];
                }
            }
            index = -1;
            return null;
        }
        // An escaped name: compare the decoded text.
        var name = property.Name;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Member.Name == name)
            {
                index = i;
                return _slots[i];
            }
        }
        index = -1;
        return null;
    }
}
