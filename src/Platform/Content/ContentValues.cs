using System.Numerics;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// Readers for the value forms that content files share, for asset loaders and custom value types: numbers,
/// vectors and colours. Each throws <see cref="FormatException"/> with a message such as
/// <c>expected a number, got "abc"</c>, which the library places after the file, object and member.
/// </summary>
public static class ContentValues
{
    /// <summary>A short description of <paramref name="value"/> for messages: the text itself when short.</summary>
    public static string Describe(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var s = value.GetString() ?? "";
                return s.Length <= 40 ? "\"" + s + "\"" : "\"" + s[..37] + "...\"";
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False:
                return value.GetRawText();
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.Array:
                int n = value.GetArrayLength();
                return n == 0 ? "an empty array" : $"an array of {n}";
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject()) return $"an object with \"{p.Name}\"";
                return "an empty object";
            default:
                return "nothing";
        }
    }

    /// <summary>A number (whole or not) as a float.</summary>
    public static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected("a number", value);
        double d = value.GetDouble();
        if (Math.Abs(d) > float.MaxValue) throw new FormatException($"{value.GetRawText()} is too large for a float");
        return (float)d;
    }

    /// <summary>A number (whole or not) as a double; one too large for a double (1e400) is refused.</summary>
    public static double ReadDouble(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected("a number", value);
        double d = value.GetDouble();
        if (!double.IsFinite(d)) throw new FormatException($"{value.GetRawText()} is too large for a number");
        return d;
    }

    /// <summary>A 2-vector: [x, y] or {"x": .., "y": ..}.</summary>
    public static Vector2 ReadVector2(JsonElement value)
    {
        Span<float> v = stackalloc float[2];
        ReadComponents(value, v, "xy", "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A 3-vector: [x, y, z] or {"x": .., "y": .., "z": ..}.</summary>
    public static Vector3 ReadVector3(JsonElement value)
    {
        Span<float> v = stackalloc float[3];
        ReadComponents(value, v, "xyz", "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A 4-vector: [x, y, z, w] or {"x": .., "y": .., "z": .., "w": ..}.</summary>
    public static Vector4 ReadVector4(JsonElement value)
    {
        Span<float> v = stackalloc float[4];
        ReadComponents(value, v, "xyzw", "[x, y, z, w]");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A rotation given as Euler degrees [x, y, z] (applied Z, then X, then Y).</summary>
    public static Quaternion ReadRotation(JsonElement value) => Rotations.Euler(ReadVector3(value));

    /// <summary>
    /// A colour: "#RRGGBB" or "#RRGGBBAA" (hex), [r, g, b] or [r, g, b, a] (each from 0 to 1), or
    /// {"r": .., "g": .., "b": .., "a": ..} ("a" optional). Alpha defaults to 1.
    /// </summary>
    public static Color ReadColor(JsonElement value)
    {
        const string forms = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)";
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                {
                    var s = value.GetString()!;
                    if (s.Length is 7 or 9 && s[0] == '#' && Color.TryParseHex(s, out var color)) return color;
                    throw Expected(forms, value);
                }
            case JsonValueKind.Array:
                {
                    int n = value.GetArrayLength();
                    if (n is not (3 or 4)) throw Expected(forms, value);
                    Span<float> c = [0, 0, 0, 1];
                    int i = 0;
                    foreach (var e in value.EnumerateArray())
                    {
                        c[i] = Channel(e, i);
                        i++;
                    }
                    return new Color(c[0], c[1], c[2], c[3]);
                }
            case JsonValueKind.Object:
                {
                    Span<float> c = [0, 0, 0, 1];
                    int seen = 0;
                    foreach (var p in value.EnumerateObject())
                    {
                        int k = p.Name switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
                        if (k < 0) throw new FormatException($"unknown colour channel \"{p.Name}\" (use r, g, b, a)");
                        c[k] = Channel(p.Value, k);
                        seen |= 1 << k;
                    }
                    if ((seen & 7) != 7) throw new FormatException("a colour needs \"r\", \"g\" and \"b\"");
                    return new Color(c[0], c[1], c[2], c[3]);
                }
            default:
                throw Expected(forms, value);
        }
    }

    internal static FormatException Expected(string what, JsonElement got) => new ContentValueException($"expected {what}, got {Describe(got)}");

    private static float Channel(JsonElement e, int index)
    {
        float f;
        try
        {
            f = ReadFloat(e);
        }
        catch (ContentValueException ex)
        {
            throw ex.Under($"[{index}]");
        }
        if (f < 0 || f > 1) throw new ContentValueException($"colour channels go from 0 to 1, got {e.GetRawText()}", $"[{index}]");
        return f;
    }

    private static void ReadComponents(JsonElement value, Span<float> into, string keys, string form)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            if (value.GetArrayLength() != into.Length) throw Expected($"{form} or {{{string.Join(", ", keys.Select(k => "\"" + k + "\""))}}}", value);
            int i = 0;
            foreach (var e in value.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) throw new ContentValueException($"expected a number, got {Describe(e)}", $"[{i}]");
                into[i++] = ReadFloat(e);
            }
            return;
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            int seen = 0;
            foreach (var p in value.EnumerateObject())
            {
                int k = p.Name.Length == 1 ? keys.IndexOf(p.Name[0], StringComparison.Ordinal) : -1;
                if (k < 0) throw new ContentValueException($"unknown key \"{p.Name}\" (use {string.Join(", ", keys.ToCharArray())})");
                if (p.Value.ValueKind != JsonValueKind.Number) throw new ContentValueException($"expected a number, got {Describe(p.Value)}", "." + p.Name);
                into[k] = ReadFloat(p.Value);
                seen |= 1 << k;
            }
            if (seen != (1 << into.Length) - 1) throw new ContentValueException($"expected all of {string.Join(", ", keys.ToCharArray())}");
            return;
        }
        throw Expected($"{form} or {{{string.Join(", ", keys.Select(k => "\"" + k + "\""))}}}", value);
    }
}
