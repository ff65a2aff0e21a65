// The runtime and the window are process-wide; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
