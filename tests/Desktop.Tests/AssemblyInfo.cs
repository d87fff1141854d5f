// The executable's entry point runs in-process: it uses the console, the environment and the game's statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
