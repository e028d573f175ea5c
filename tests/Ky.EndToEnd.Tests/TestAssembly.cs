// The tests share one virtual display and start whole client processes; they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
