// The engine is process-wide and main-thread only, as in a game; its tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
