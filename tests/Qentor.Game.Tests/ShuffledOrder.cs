using Xunit.Abstractions;
using Xunit.Sdk;

namespace Qentor.Game.Tests;

/// <summary>
/// Test order for hunting leaks: unset, the runner's own order; with QENTOR_TEST_ORDER_SEED=N, the
/// classes and the tests within each are shuffled by that seed, so one order can be run again.
/// </summary>
public sealed class ShuffledOrder(IMessageSink diagnostics) : ITestCollectionOrderer, ITestCaseOrderer
{
    private readonly DefaultTestCollectionOrderer collections = new();
    private readonly DefaultTestCaseOrderer cases = new(diagnostics);

    public const string SeedVariable = "QENTOR_TEST_ORDER_SEED";

    private static readonly int? Seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int seed) ? seed : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Seed is { } s ? Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), s) : collections.OrderTestCollections(testCollections);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Seed is { } s ? Shuffle(testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal), s) : cases.OrderTestCases(testCases);

    private static List<T> Shuffle<T>(IEnumerable<T> items, int seed)
    {
        var list = items.ToList();
        var random = new System.Random(seed ^ list.Count);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
