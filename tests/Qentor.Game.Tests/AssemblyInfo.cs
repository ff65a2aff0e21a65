// The runtime is process-wide state, as in a game; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// QENTOR_TEST_ORDER_SEED=N runs the classes and their tests in a shuffled order, to find state one test leaves to the next.
[assembly: TestCollectionOrderer("Qentor.Game.Tests.ShuffledOrder", "Qentor.Game.Tests")]
[assembly: TestCaseOrderer("Qentor.Game.Tests.ShuffledOrder", "Qentor.Game.Tests")]
