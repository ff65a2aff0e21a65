/*
 * Checks the collection and number helpers by calling them on small literal inputs. The random
 * ones are made predictable by seeding: Random.InitState restarts the sequence, so a test can run
 * a helper, seed again and replay the same Range draws by hand. Random.Draws is a shared running
 * count, read before and after a call to show whether it used up a number. Destroyed engine
 * objects separate the helpers' idea of a missing object from a plain null reference.
 */
using Qentor.Engine;
using Random = Qentor.Engine.Random;

namespace Qentor.Game.Tests.Util;

public sealed class ArrayExtensionTests : GameTest
{
    [Fact]
    public void RandomObject_OnEmptyList_ReturnsDefaultAndDrawsNothing()
    {
        long before = Random.Draws;
        Assert.Null(new List<string>().RandomObject());
        Assert.Equal(0, new int[0].RandomObject());
        Assert.Equal(before, Random.Draws);
    }

    [Fact]
    public void Shuffle_DrawsOneNumberPerSwap_AndMatchesFisherYatesFromTheEnd()
    {
        long before = Random.Draws;
        var one = new List<int> { 7 };
        one.Shuffle();
        // One element needs no swap, so the count must not move.
        Assert.Equal(before, Random.Draws);

        var two = new List<int> { 1, 2 };
        Random.InitState(99);
        two.Shuffle();
        // This is an absolute count, so it also relies on InitState setting Draws back to zero.
        Assert.Equal(1, Random.Draws);
        Random.InitState(99);
        int k = Random.Range(0, 2);
        // A draw of 0 swaps the first element with the last; a draw of 1 swaps the last with
        // itself and leaves the order alone.
        Assert.Equal(k == 0 ? new[] { 2, 1 } : new[] { 1, 2 }, two);

        // Five elements: the replayed draws k = R(0, n) for n = 5..2 must give the same order.
        var five = new[] { 0, 1, 2, 3, 4 };
        Random.InitState(7);
        five.Shuffle();
        Random.InitState(7);
        var expected = new[] { 0, 1, 2, 3, 4 };
        for (int n = 5; n > 1; n--)
        {
            int j = Random.Range(0, n);
            (expected[j], expected[n - 1]) = (expected[n - 1], expected[j]);
        }
        Assert.Equal(expected, five);
    }

    [Theory]
    [InlineData(-3, new[] { 9, 1, 2 })]
    [InlineData(1, new[] { 1, 9, 2 })]
    [InlineData(2, new[] { 1, 2, 9 })]
    [InlineData(50, new[] { 1, 2, 9 })]
    public void InsertExclusive_ClampsTheIndex(int index, int[] expected)
    {
        var list = new List<int> { 1, 2 };
        // The index is limited to 0..Count: -3 becomes 0, and 50 becomes 2, which appends.
        Assert.True(list.InsertExclusive(index, 9));
        Assert.Equal(expected, list);
        // The value 9 is already present, so the insert is refused at a valid index too.
        Assert.False(list.InsertExclusive(0, 9));
        Assert.Equal(expected, list);
    }

    [Fact]
    public void ContainsAndEqual_TreatDestroyedObjectsAsMissing()
    {
        var live = new GameObject("live");
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);
        var array = new[] { live, dead };
        Assert.True(array.ArrayContains(live));
        Assert.False(array.ArrayContains(dead));
        Assert.False(((GameObject[]?)null).ArrayContains(live));
        Assert.True(dead.IsNull());
        Assert.True(((object?)null).IsNull());
        Assert.False(live.IsNull());

        // Index 1 of the first array holds a destroyed object, so it is not compared.
        Assert.True(array.ArrayEqual(new[] { live, new GameObject("other") }));
        // Index 0 holds two different live objects, which is enough to fail.
        Assert.False(array.ArrayEqual(new[] { new GameObject("x"), dead }));
        Assert.False(array.ArrayEqual(new[] { live }));
    }

    [Fact]
    public void SmallHelpers_BehaveAsDocumented()
    {
        // Values found in both arrays (2 and 3) drop out; 1 comes from the first and 4, 5 from the
        // second.
        Assert.Equal(new[] { 1, 4, 5 }, new[] { 1, 2, 3 }.Diff(new[] { 2, 3, 4, 5 }));
        Assert.Equal(new[] { 1, 3 }, new[] { 1, 2, 3 }.RemoveAt(1));
        var same = new[] { 1, 2 };
        Assert.Same(same, same.RemoveAt(5));
        Assert.Same(same, same.EnsureLength(1, ensureAtLeast: true));
        Assert.Equal(3, same.EnsureLength(3, ensureAtLeast: true).Length);
        // Without ensureAtLeast the length must match exactly, so two elements cut to one need a
        // new array.
        Assert.NotSame(same, same.EnsureLength(1, ensureAtLeast: false));

        var grid = new int[2, 3].FillWith((x, y) => x * 10 + y);
        Assert.Equal(12, grid[1, 2]);
        var visited = new List<int>();
        // Returning true ends the walk, after the current element has been visited.
        new[] { 1, 2, 3, 4 }.ForEach(x => { visited.Add(x); return x == 2; });
        Assert.Equal(new[] { 1, 2 }, visited);

        var picks = new[] { 1, 2, 3, 4 }.RandomObjects(9);
        Assert.Equal(new[] { 1, 2, 3, 4 }, picks.OrderBy(x => x));
        // A request for 0 still yields one pick, just as 9 is cut to the four available.
        Assert.Single(new[] { 1, 2, 3 }.RandomObjects(0));

        // LINQ's First would throw on an empty list; this one gives the default.
        Assert.Equal(0, new List<int>().First());
        Assert.Equal(3, new List<int> { 1, 3 }.Last());
        Assert.Throws<InvalidOperationException>(() => new List<int>().Dequeue());
        var set = new HashSet<int> { 5, 6 };
        Assert.Equal(0, set.ItemAtIndexLinear(2));
        // Digits are cut toward zero: rounding would give 1.24, and flooring the negative would
        // give -1.24.
        Assert.Equal(1.23f, 1.2399f.Cut(2));
        Assert.Equal(-1.23f, (-1.2399f).Cut(2));
        Assert.Equal(3, 7.Clamp(1, 3));
    }
}
