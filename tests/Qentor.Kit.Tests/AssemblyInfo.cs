// The runtime is process-wide state, as in a game; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
