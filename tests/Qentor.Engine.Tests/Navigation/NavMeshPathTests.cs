namespace Qentor.Engine.Tests.Navigation;

/// <summary>
/// A path keeps each leg's length once measured; whatever changed its corners since, every leg must
/// still be the distance between its corners to the bit.
/// </summary>
public sealed class NavMeshPathTests
{
    [Fact]
    public void LegsFollowEveryChangeToTheCorners()
    {
        var rng = new System.Random(4);
        Vector3 Point() => new((float)rng.NextDouble() * 40f, (float)rng.NextDouble(), (float)rng.NextDouble() * 40f);
        var path = new NavMeshPath();
        // Past the first array's eight corners from the start.
        for (int i = 0; i < 20; i++)
        {
            path.Add(Point());
        }
        for (int step = 0; step < 3000; step++)
        {
            int n = path.CornerCount;
            // Growing past the first array, walking the front, removing inside, and starting over.
            switch (rng.Next(6))
            {
                case 0 or 1:
                    path.Add(Point());
                    break;
                case 2 when n > 0:
                    path.SetCorner(rng.Next(n), Point());
                    break;
                case 3 when n > 1:
                    path.RemoveFront(1 + rng.Next(n - 1));
                    break;
                case 4 when n > 0:
                    path.RemoveAt(rng.Next(n));
                    break;
                case 5 when rng.Next(20) == 0:
                    path.ClearCorners();
                    break;
            }
            for (int i = 0; i + 1 < path.CornerCount; i++)
            {
                if (rng.Next(3) == 0)
                {
                    continue;
                }
                float expected = Vector3.Distance(path.GetCorner(i), path.GetCorner(i + 1));
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(path.Leg(i)),
                    $"step {step}: leg {i} of {path.CornerCount} corners is {path.Leg(i):R}, the corners are {expected:R} apart");
            }
        }
    }
}
