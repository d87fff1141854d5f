using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CannonClash.Platform;

/// <summary>
/// The component types that content files may name: public, non-abstract types deriving from
/// <see cref="Component"/> with a public parameterless constructor, found only in the assemblies registered with
/// the library. A type is named by its simple name ("Ground") or, when two registered types share one, by its
/// full name ("ZunoGames.SomePool"). Nothing else is ever looked up by a file's say-so.
/// </summary>
internal sealed class ComponentTypes
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, ComponentDescriptor> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ComponentDescriptor?> _bySimpleName = new(StringComparer.Ordinal); // null: ambiguous

    /// <summary>The registered assemblies.</summary>
    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    /// <summary>Adds the component types of <paramref name="assembly"/> (once).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "Component assemblies embed a trimming descriptor that keeps all their types, so the scan sees every type a file can name.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "As above: the scanned types are kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "As above: the scanned types are kept whole.")]
    public void Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (var type in types)
        {
            if (type == null || !typeof(Component).IsAssignableFrom(type)) continue;
            var descriptor = ComponentDescriptor.Of(type);
            if (!descriptor.IsNameable) continue;
            var full = FullName(type);
            _byFullName[full] = descriptor;
            if (_bySimpleName.TryGetValue(type.Name, out var existing)) { if (existing != descriptor) _bySimpleName[type.Name] = null; }
            else _bySimpleName[type.Name] = descriptor;
        }
    }

    /// <summary>The type's name with '.' between namespace, outer types and the type.</summary>
    public static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="problem"/> saying why.</summary>
    public ComponentDescriptor? Find(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var byFull)) return byFull;
        if (_bySimpleName.TryGetValue(name, out var bySimple))
        {
            if (bySimple != null) return bySimple;
            var candidates = _byFullName.Where(p => p.Value.Type.Name == name).Select(p => p.Key).Order(StringComparer.Ordinal);
            problem = $"component type \"{name}\" is ambiguous: write one of {string.Join(", ", candidates)}";
            return null;
        }
        if (name == nameof(Transform))
        {
            problem = "the transform is not a listed component: set \"position\", \"rotation\" and \"scale\" on the object";
            return null;
        }
        var suggestion = Names.Closest(name, _bySimpleName.Keys.Concat(_byFullName.Keys));
        problem = suggestion == null
            ? $"unknown component type \"{name}\""
            : $"unknown component type \"{name}\" (did you mean \"{suggestion}\"?)";
        return null;
    }
}
