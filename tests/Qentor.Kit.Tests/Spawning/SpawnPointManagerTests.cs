/*
 * Checks how a spawn placement is picked from the points registered under a grouping number, and
 * what happens when there are none. The points are held in static state, so each test registers
 * its own and relies on the runtime reset to drop them.
 */
namespace Qentor.Kit.Tests.Spawning;

public sealed class SpawnPointManagerTests : KitTest
{
    private static SpawnPoint Point(int grouping, Vector3 at)
    {
        var go = new GameObject("Spawn" + grouping);
        go.Transform.Position = at;
        var p = go.AddComponent<SpawnPoint>();
        p.grouping = grouping;
        // Registered by hand, after the grouping is set.
        SpawnPointManager.AddSpawnPoint(p);
        return p;
    }

    [Fact]
    public void Placement_IsOnAPointOfTheGrouping_ClearOfABodyStandingThere()
    {
        var point = Point(1, new Vector3(10f, 0f, 0f));
        // A decoy in another grouping, 20 units from the first point.
        Point(2, new Vector3(-10f, 0f, 0f));
        var standing = new GameObject("standing");
        standing.Transform.Position = point.Transform.Position;
        standing.AddComponent<CharacterLocomotion>();
        var body = new GameObject("body");
        body.AddComponent<CharacterLocomotion>();

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        Assert.True(SpawnPointManager.GetPlacement(body, 1, ref position, ref rotation));
        float fromPoint = Vector3.Distance(position, point.Transform.Position);
        // The lower bound shows the placement kept away from the body standing on the point
        // itself; the upper bound shows it stayed within the point's size.
        Assert.InRange(fromPoint, point.clearance, point.size);
    }

    [Fact]
    public void Placement_InAGroupingWithoutPoints_FailsAndKeepsThePose_AndANewRunForgetsThePoints()
    {
        Point(1, Vector3.Zero);
        var body = new GameObject("body");
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.Identity;
        Assert.False(SpawnPointManager.GetPlacement(body, 7, ref position, ref rotation));
        // The pose is passed by ref, so a failed call must leave the caller's values as they were.
        Assert.Equal(new Vector3(1f, 2f, 3f), position);

        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Assert.Empty(SpawnPointManager.SpawnPoints);
    }
}
