using System.Collections.Concurrent;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// The members that files set on plain data (asset types such as materials, and nested data objects inside
/// components): public instance fields that are not read-only, public settable properties, and non-public ones
/// marked [LevelData]; never those marked [RuntimeState]. Components use <see cref="LevelDataMembers"/> instead.
/// </summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<LevelDataMember>> Cache = new();

    /// <summary>The data members of <paramref name="type"/>, base types first, in declaration order.</summary>
    public static IReadOnlyList<LevelDataMember> Of(Type type) =>
        typeof(Component).IsAssignableFrom(type) ? LevelDataMembers.Of(type) : Cache.GetOrAdd(type, Build);

    private static IReadOnlyList<LevelDataMember> Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<LevelDataMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute)) || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (f.IsPublic || f.IsDefined(typeof(LevelDataAttribute))) list.Add(new LevelDataMember(f));
            }
            foreach (var p in t.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length != 0 || p.IsDefined(typeof(RuntimeStateAttribute))) continue;
                bool isPublic = p.GetMethod!.IsPublic && p.SetMethod!.IsPublic;
                if (isPublic || p.IsDefined(typeof(LevelDataAttribute))) list.Add(new LevelDataMember(p));
            }
        }
        return list;
    }
}
