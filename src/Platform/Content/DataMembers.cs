using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace CannonClash.Platform;

/// <summary>
/// The members that files set on any type: a component's come from its <see cref="ComponentDescriptor"/>; plain
/// data (asset types such as materials, and nested data objects inside components) follows the same
/// <see cref="MemberRule"/>, with public settable properties counting as well.
/// </summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<LevelDataMember>> Cache = new();

    /// <summary>The data members of <paramref name="type"/>, base types first, in declaration order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole)]
    public static IReadOnlyList<LevelDataMember> Of(Type type) =>
        typeof(Component).IsAssignableFrom(type) ? ComponentDescriptor.Of(type).Members : Cache.GetOrAdd(type, static t => MemberRule.Collect(t));

    /// <summary>A new instance of the data type <paramref name="type"/> (a boxed default for structs without a constructor).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole)]
    public static object NewInstance(Type type) => Activator.CreateInstance(type)!;

    private const string KeptWhole =
        "Data types reach here as member types of level data or as asset types, all from the component assemblies, which their embedded trimming descriptors keep whole.";
}
