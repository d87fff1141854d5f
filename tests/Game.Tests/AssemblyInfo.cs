// Test classes run in parallel, one collection each. The game's run state (its singletons, timers, counters and
// gates) belongs to each engine, and an engine is current only on the thread running its frame, load or host call,
// so tests share nothing through it. What stays serial: tests that redirect the process-wide console, which share
// the "Console output" collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace CannonClash.Game.Tests;

/// <summary>Tests that redirect the console: they run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleUsers
{
    public const string Name = "Console output";
}
