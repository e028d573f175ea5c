// The engine and every Lua state are main-thread only, as in a game; the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
