using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("CannonClash.Game.Tests.LongClassesFirst", "CannonClash.Game.Tests")]

namespace CannonClash.Game.Tests;

/// <summary>
/// A test class that plays for seconds (whole matches, many of them): it starts among the first, so that it does not
/// begin when the short classes are all done and leave the other threads idle while it plays alone.
/// </summary>
/// <param name="rank">Among long classes, those of a higher rank start earlier (the longest have the highest).</param>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsLongAttribute(int rank = 1) : Attribute
{
    public int Rank { get; } = rank;
}

/// <summary>
/// Starts the collections of the classes marked <see cref="RunsLongAttribute"/> first, by rank, then the others in the
/// runner's own order. Only the order in which classes start changes: what runs side by side is still one class per thread.
/// </summary>
public sealed class LongClassesFirst : ITestCollectionOrderer
{
    // The runner names a class's own collection after the class.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        new DefaultTestCollectionOrderer().OrderTestCollections(testCollections).OrderByDescending(Rank);

    /// <summary>The rank of the collection's class when it is marked long, else 0.</summary>
    private static int Rank(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return 0;
        var type = typeof(LongClassesFirst).Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.GetCustomAttribute<RunsLongAttribute>()?.Rank ?? 0;
    }
}
