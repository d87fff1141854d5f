using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("CannonClash.Game.Tests.LongClassesFirst", "CannonClash.Game.Tests")]

namespace CannonClash.Game.Tests;

/// <summary>
/// A test class that plays for seconds (whole matches, many of them): it starts among the first, so that it does not
/// begin when the short classes are all done and leave the other threads idle while it plays alone.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// Starts the collections of the classes marked <see cref="RunsLongAttribute"/> first, then the others in the runner's
/// own order. Only the order in which classes start changes: what runs side by side is still one class per thread.
/// </summary>
public sealed class LongClassesFirst : ITestCollectionOrderer
{
    // The runner names a class's own collection after the class.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        new DefaultTestCollectionOrderer().OrderTestCollections(testCollections).OrderBy(c => RunsLong(c) ? 0 : 1);

    private static bool RunsLong(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongClassesFirst).Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.GetCustomAttribute<RunsLongAttribute>() != null;
    }
}
