// The engine that the builder's checks use is process-wide; these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
