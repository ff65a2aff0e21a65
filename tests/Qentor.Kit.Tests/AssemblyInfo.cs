// The runtime is process-wide state; test classes take turns with it instead of running in parallel, as xunit would by default.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
