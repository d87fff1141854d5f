// The game keeps scene-wide singletons in static fields, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
