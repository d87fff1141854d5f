using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>The members of a component type marked [Required], found once per type, with a reader for each.</summary>
internal static class RequiredMembers
{
    private static readonly ConcurrentDictionary<Type, Member[]> Cache = new();

    internal readonly record struct Member(string Name, Type Type, Func<object, object?> Read);

    /// <summary>The required members of <paramref name="type"/>, base types first; empty for most types.</summary>
    public static Member[] Of([DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)] Type type) =>
        Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, Build(type));

    /// <summary>
    /// The first required member of <paramref name="component"/> that has no value (null, or an empty string), or
    /// null when every one is set.
    /// </summary>
    public static Member? FirstUnset(Component component)
    {
        foreach (var m in Of(component.GetType()))
        {
            var value = m.Read(component);
            if (value == null || value is string { Length: 0 }) return m;
        }
        return null;
    }

    /// <summary>How a file gives a value to a member of <paramref name="type"/>, for the message.</summary>
    public static string HowToSet(Type type) =>
        type == typeof(string) ? "a text"
        : type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
            ? "{\"ref\": \"path/of/object\"} (or {\"asset\": \"prefabs/name\"} for a template)"
            : "a value";

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Base types of an annotated component type: the annotation on Component covers every component base.")]
    private static Member[] Build([DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)] Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<Member>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
                if (f.IsDefined(typeof(RequiredAttribute))) list.Add(new Member(f.Name, f.FieldType, f.GetValue));
            foreach (var p in t.GetProperties(flags))
                if (p.IsDefined(typeof(RequiredAttribute)) && p.GetIndexParameters().Length == 0) list.Add(new Member(p.Name, p.PropertyType, p.GetValue));
        }
        return list.ToArray();
    }
}
