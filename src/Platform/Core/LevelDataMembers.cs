using System.Collections.Concurrent;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>One level-data member of a component type: a field or a settable property.</summary>
public sealed class LevelDataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal LevelDataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal LevelDataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    /// <summary>The member's name as level files spell it.</summary>
    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    public Type Type { get; }

    /// <summary>Reads the member's value from <paramref name="target"/>.</summary>
    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Writes <paramref name="value"/> into <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The level-data members of component types, in declaration order (base types first), cached per type.
/// Level files set these by name and template copies carry them over.
/// </summary>
public static class LevelDataMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<LevelDataMember>> Cache = new();

    /// <summary>The level-data members of <paramref name="type"/>.</summary>
    public static IReadOnlyList<LevelDataMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>The member named <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static LevelDataMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (m.Name == name) return m;
        return null;
    }

    private static IReadOnlyList<LevelDataMember> Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<LevelDataMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-generated backing fields
                if (f.IsPublic || f.IsDefined(typeof(LevelDataAttribute))) list.Add(new LevelDataMember(f));
            }
            foreach (var p in t.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (p.CanRead && p.CanWrite && p.IsDefined(typeof(LevelDataAttribute)) && p.GetIndexParameters().Length == 0)
                    list.Add(new LevelDataMember(p));
            }
        }
        return list;
    }
}
