// The engine under the client is process-wide and main-thread only, as in a game; these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
