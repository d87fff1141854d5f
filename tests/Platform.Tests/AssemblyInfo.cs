// Test classes run in parallel, one collection each. Engines share nothing through statics: an engine is current
// only on the thread running its frame, load or host call, and the per-type caches are safe to fill concurrently.
// What stays serial: tests that redirect the process-wide console, which share the "Console output" collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
