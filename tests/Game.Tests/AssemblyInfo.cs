// The game keeps scene-wide singletons and run-wide flags in static fields (GameController.sharedInstance and its
// timers, PoolController.instance, UIController.instance, OtherHolder, CostumeSampler, BalanceCounter, ShotStats,
// and the run state of SceneLoader, SocialSdk, AnalyticsSink and Haptic). Any two game tests running at once would
// share them, so the game's tests run one at a time; they still run alongside the engine's tests.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
