/*
 * Builds collections with the runner's own per-class factory and passes them through
 * LongClassesFirst. Using real collections matters because the orderer finds a class through the
 * collection's display name, so a change in that naming would show up here.
 */
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.War;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace CannonClash.Game.Tests;

/// <summary>The long classes start first: the order holds for the collections the runner really makes of them.</summary>
public sealed class SchedulingTests
{
    private sealed class NoMessages : LongLivedMarshalByRefObject, IMessageSink
    {
        public bool OnMessage(IMessageSinkMessage message) => true;
    }

    [Fact]
    public void ClassesMarkedLongStartFirstByRankAndTheRestKeepTheirPlaces()
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(SchedulingTests).Assembly));
        var factory = new CollectionPerClassTestCollectionFactory(assembly, new NoMessages());
        // Long and short classes are mixed, with the long ones in ascending rank, so leaving the
        // input order alone cannot pass.
        Type[] classes = [typeof(SchedulingTests), typeof(PauseTests), typeof(BigCrowdTests), typeof(BigCrowdSeed6Tests), typeof(ForcedWarLevel2Tests), typeof(Services.AnalyticsSinkTests)];
        var collections = classes.Select(c => factory.Get(Reflector.Wrap(c))).ToList();

        var ordered = new LongClassesFirst().OrderTestCollections(collections).ToList();

        Assert.Equal(collections.Count, ordered.Count);
        Assert.Equal([collections[4], collections[3], collections[1]], ordered.Take(3));
        // The unmarked classes are compared with the default orderer's result, not with their
        // input order.
        var rest = new DefaultTestCollectionOrderer().OrderTestCollections([collections[0], collections[2], collections[5]]);
        Assert.Equal(rest, ordered.Skip(3));
    }
}
