/*
 * Turns JSON values from content files into boxed .NET values that fit a member's type. A caller
 * asks For for a type and gets a delegate; on a cache miss Build picks the form by testing the
 * type in a fixed order. Array, list and nullable readers capture their inner reader when built,
 * while struct readers look up each member's reader during the read. Clearing the cache affects
 * later lookups only, so a delegate already handed out keeps the forms it captured. A fault inside
 * a container is rethrown at each level with that level's index or member name, so the message can
 * point at the exact spot.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>Reads one JSON value as a member's type. Throws <see cref="ContentValueException"/> (or <see cref="FormatException"/>).</summary>
internal delegate object? ValueReader(JsonElement value, IContentScope scope);

/// <summary>
/// Builds and caches one reader per member type: booleans, whole and fractional numbers, strings, enums by name,
/// vectors, rotations, arrays and lists, references to objects, transforms and components, assets by name, value
/// types registered by the game, and structs of plain data.
/// </summary>
internal sealed class ValueReaders
{
    /// <summary>
    /// Holds results that depend on _custom and on the answers of _isAssetType, so it must be
    /// emptied whenever either of them changes.
    /// </summary>
    private readonly Dictionary<Type, ValueReader> _cache = new();
    /// <summary>
    /// Game-registered parsers. Unlike _cache they survive Invalidate, and rebuilt readers pick
    /// them up again.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonElement, object?>> _custom = new();
    /// <summary>
    /// Asked only while a reader is being built; the answer then stays fixed in the cached reader
    /// until the cache is cleared.
    /// </summary>
    private readonly Func<Type, bool> _isAssetType;

    /// <param name="isAssetType">Whether a type is the type of a registered asset kind (read only as {"asset": ..}).</param>
    public ValueReaders(Func<Type, bool> isAssetType) => _isAssetType = isAssetType;

    /// <summary>Makes <paramref name="type"/> readable by <paramref name="parse"/> (replacing the built-in form).</summary>
    public void RegisterCustom(Type type, Func<JsonElement, object?> parse)
    {
        _custom[type] = parse;
        // Removing just this type's entry would not be enough: a cached reader for a list, array
        // or nullable of the type has captured the old element reader.
        _cache.Clear();
    }

    /// <summary>Forgets built readers (after a new asset kind changes what counts as an asset).</summary>
    public void Invalidate() => _cache.Clear();

    /// <summary>The reader for <paramref name="type"/>.</summary>
    public ValueReader For(Type type)
    {
        if (_cache.TryGetValue(type, out var reader)) return reader;
        // Structs of data look their members' readers up when reading, so nothing recurses here.
        reader = Build(type);
        // Stored only after Build returns. For int[][] the nested calls therefore cache int first,
        // then int[], then int[][].
        _cache[type] = reader;
        return reader;
    }

    /// <summary>
    /// The order of the tests matters: the first match wins, and the broad tests (reference, asset,
    /// plain data) come last so that they cannot claim a type with a form of its own.
    /// </summary>
    private ValueReader Build(Type type)
    {
        // Tested first, so a registered parser beats every built-in form. It receives only the
        // JSON value, not the scope, so it has no scope through which to resolve references.
        if (_custom.TryGetValue(type, out var parse)) return (v, _) => parse(v);
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Goes through For, so a parser registered for T also serves T?. The inner result
            // needs no conversion, because a boxed T is also how a T? with a value is boxed.
            var inner = For(underlying);
            return (v, s) => v.ValueKind == JsonValueKind.Null ? null : inner(v, s);
        }
        if (type == typeof(bool)) return static (v, _) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ContentValues.Expected("true or false", v),
        };
        if (type == typeof(string)) return static (v, _) => v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw ContentValues.Expected("a string", v),
        };
        if (type == typeof(float)) return static (v, _) => ContentValues.ReadFloat(v);
        if (type == typeof(double)) return static (v, _) => ContentValues.ReadDouble(v);
        // Integer has already confined the number to the bounds given, so the narrowing cast loses
        // nothing: 300 for a byte is refused as out of range (0 to 255) instead of wrapping to 44.
        if (type == typeof(int)) return static (v, _) => (int)Integer(v, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return static (v, _) => Integer(v, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return static (v, _) => (short)Integer(v, short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return static (v, _) => (byte)Integer(v, byte.MinValue, byte.MaxValue);
        if (type == typeof(uint)) return static (v, _) => (uint)Integer(v, uint.MinValue, uint.MaxValue);
        if (type == typeof(ushort)) return static (v, _) => (ushort)Integer(v, ushort.MinValue, ushort.MaxValue);
        if (type.IsEnum) return EnumReader(type);
        if (type == typeof(Vector2)) return static (v, _) => ContentValues.ReadVector2(v);
        if (type == typeof(Vector3)) return static (v, _) => ContentValues.ReadVector3(v);
        if (type == typeof(Vector4)) return static (v, _) => ContentValues.ReadVector4(v);
        if (type == typeof(Quaternion)) return static (v, _) => ContentValues.ReadRotation(v);
        if (type == typeof(Color)) return static (v, _) => ContentValues.ReadColor(v);
        // Only one-dimensional arrays match. A jagged int[][] qualifies, with int[] as its element
        // type, but int[,] does not.
        if (type.IsArray && type.GetArrayRank() == 1) return ArrayReader(type.GetElementType()!);
        // Matches List<T> itself only. A member declared as IList<T> is an interface and falls to
        // the reference test below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListReader(type);
        // Comes before the plain data test, so a struct that is an asset type is read by asset
        // name and not member by member.
        if (IsReferenceType(type) || _isAssetType(type)) return (v, s) => Reference(v, s, type);
        if (IsPlainData(type)) return DataObjectReader(type);
        var name = type.Name;
        // Fails on reading, not on building, so a type without a readable form causes an error
        // only when a file actually gives it a value.
        return (_, _) => throw new ContentValueException($"a member of type {name} cannot be set from a file");
    }

    /// <summary>Types that files give as {"ref": ..} (or {"asset": ..} for prefabs): objects, transforms, components, interfaces.</summary>
    private static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// Structs of plain data, read as objects of their members. Only structs: a copy of a template copies them with
    /// the component, while class instances would be shared between all copies.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && DataMembers.Of(type).Count > 0;

    private static long Integer(JsonElement v, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw ContentValues.Expected("a whole number", v);
        // TryGetInt64 refuses numbers written with a fraction or exponent, even whole ones. Those
        // are retried as a double: 1e3 becomes 1000 and 2.0 becomes 2, while 2.5 differs from its
        // floor and is refused.
        if (!v.TryGetInt64(out long n))
        {
            double d = v.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue) throw ContentValues.Expected("a whole number", v);
            n = (long)d;
        }
        if (n < min || n > max) throw new ContentValueException($"{v.GetRawText()} is out of range ({min} to {max})");
        return n;
    }

    /// <summary>
    /// Resolves all names once, when the reader is built. Matching is ordinal, so case counts, and
    /// a JSON number is not accepted in place of a name.
    /// </summary>
    private static ValueReader EnumReader(Type type)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        var names = Enum.GetNames(type);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var n in names) values[n] = Enum.Parse(type, n);
        var describe = $"one of {Names.List(names)}";
        object Part(JsonElement element, string text)
        {
            // The exact text is tried first, then the trimmed text, which lets "A, B" work after
            // splitting on the comma. The assignment inside the condition also makes the error
            // message quote the trimmed form.
            if (values.TryGetValue(text, out var value) || values.TryGetValue(text = text.Trim(), out value)) return value;
            var close = Names.Closest(text, names);
            throw new ContentValueException($"\"{text}\" is not a {type.Name} ({(close != null ? $"did you mean \"{close}\"? " : "")}{describe})");
        }
        return (v, _) =>
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var text = v.GetString()!;
                // Without FlagsAttribute a text with a comma is looked up whole, and so fails as
                // an unknown name.
                if (!flags || !text.Contains(',', StringComparison.Ordinal)) return Part(v, text);
                ulong bits = 0;
                // Names worth 1 and 4 combine to 5. Each piece must be a name, so a trailing comma
                // fails on its empty last piece.
                foreach (var piece in text.Split(',')) bits |= Convert.ToUInt64(Part(v, piece), System.Globalization.CultureInfo.InvariantCulture);
                return Enum.ToObject(type, bits);
            }
            if (flags && v.ValueKind == JsonValueKind.Array)
            {
                // Starts at zero, so an empty array gives the enum value 0, whether or not that
                // value has a name.
                ulong bits = 0;
                int i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.String) throw new ContentValueException($"expected a {type.Name} name, got {ContentValues.Describe(e)}", $"[{i}]");
                    bits |= Convert.ToUInt64(Part(e, e.GetString()!), System.Globalization.CultureInfo.InvariantCulture);
                    i++;
                }
                return Enum.ToObject(type, bits);
            }
            throw ContentValues.Expected(flags ? $"a {type.Name} name or a list of names" : $"a {type.Name} name", v);
        };
    }

    private ValueReader ArrayReader(Type elementType)
    {
        var element = For(elementType);
        return (v, s) =>
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw ContentValues.Expected("an array", v);
            var array = Array.CreateInstance(elementType, v.GetArrayLength());
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // SetValue unboxes into the typed array; a null element of an int?[] is stored as
                // a nullable without a value.
                array.SetValue(Element(element, e, s, i), i);
                i++;
            }
            return array;
        };
    }

    private ValueReader ListReader(Type listType)
    {
        var elementType = listType.GetGenericArguments()[0];
        var element = For(elementType);
        // Finds MakeList by name as a non-public static method, so its modifiers and signature
        // must keep matching this lookup. The reflection runs once per list type; each read only
        // calls the resulting delegate.
        var make = typeof(ValueReaders).GetMethod(nameof(MakeList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(elementType).CreateDelegate<Func<int, IList>>();
        return (v, s) =>
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw ContentValues.Expected("an array", v);
            var list = make(v.GetArrayLength());
            int i = 0;
            foreach (var e in v.EnumerateArray()) list.Add(Element(element, e, s, i++));
            return list;
        };
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "Bound to a Func<int, IList> so one reader serves lists of any element type.")]
    private static IList MakeList<T>(int capacity) => new List<T>(capacity);

    /// <summary>
    /// Adds the element's position to a fault. A FormatException carries no location, so it is
    /// converted here and the index becomes its first step. Other exception types pass through
    /// unchanged.
    /// </summary>
    private static object? Element(ValueReader reader, JsonElement e, IContentScope scope, int index)
    {
        try
        {
            return reader(e, scope);
        }
        catch (ContentValueException ex)
        {
            throw ex.Under($"[{index}]");
        }
        catch (FormatException ex)
        {
            throw new ContentValueException(ex.Message, $"[{index}]");
        }
    }

    private ValueReader DataObjectReader(Type type)
    {
        var members = DataMembers.Of(type);
        var byName = new Dictionary<string, LevelDataMember>(StringComparer.Ordinal);
        // If two members share a name, the first one listed by DataMembers stays and the later one
        // is ignored.
        foreach (var m in members) byName.TryAdd(m.Name, m);
        return (v, s) =>
        {
            // JSON null is refused here as well, unlike for arrays and lists; only a nullable
            // struct member accepts it, through the wrapper made in Build.
            if (v.ValueKind != JsonValueKind.Object) throw ContentValues.Expected($"a {type.Name} object", v);
            var target = DataMembers.NewInstance(type); // a boxed struct: members are set on the box
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject())
            {
                // EnumerateObject reports repeated names, so without this check the last one would
                // silently win.
                if (!seen.Add(p.Name)) throw new ContentValueException($"\"{p.Name}\" is given twice");
                if (!byName.TryGetValue(p.Name, out var member))
                    throw new ContentValueException($"{type.Name} has no member \"{p.Name}\" (members: {Names.List(byName.Keys)})");
                object? value;
                try
                {
                    // Looked up per read because a struct may hold a list of its own type. Doing
                    // this while building would call For on the same uncached type without end.
                    value = For(member.Type)(p.Value, s);
                }
                catch (ContentValueException ex)
                {
                    throw ex.Under("." + p.Name);
                }
                catch (FormatException ex)
                {
                    throw new ContentValueException(ex.Message, "." + p.Name);
                }
                member.SetValue(target, value);
            }
            return target;
        };
    }

    private static object? Reference(JsonElement v, IContentScope scope, Type target)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object)
        {
            // Only the first property decides the form, since the loop breaks after one pass.
            // {"ref": ..} with further keys is passed on whole to the resolver, while an object
            // with another key first, or an empty one, ends in the error below.
            foreach (var p in v.EnumerateObject())
            {
                if (p.NameEquals("ref"u8) || p.NameEquals("component"u8)) return scope.ResolveReference(v, target);
                if (p.NameEquals("asset"u8)) return scope.Library.ResolveAssetValue(v, target);
                break;
            }
        }
        string form = target == typeof(SceneObject) || typeof(Component).IsAssignableFrom(target) || target.IsInterface
            ? "{\"ref\": \"path/of/object\"}, {\"asset\": \"prefabs/name\"} or null"
            : "{\"asset\": \"kind/name\"} or null";
        throw ContentValues.Expected(form, v);
    }
}
