/*
 * Checks the navigation mesh by itself, without agents: which ground a bake leaves walkable, the
 * paths and point, ray and edge queries on it, and how bakes and resets treat the active mesh.
 * Boxes for floors and obstacles go into NavMesh.Bake, and the results are compared with distances
 * worked out from the box sizes and the agent's radius. Walkable ground ends about one radius away
 * from an obstacle or floor edge, but along whole cells, so the expected values are ranges. Bake
 * also replaces the static NavMesh.Active, which the last tests rely on.
 */
namespace Qentor.Engine.Tests.Navigation;

public sealed class NavMeshTests : RuntimeTest
{
    /// <summary>
    /// Paths may cut a corner of the grown obstacle by a slack that scales with the cell size, so
    /// the bound is the radius less that slack, with 1e-3 for rounding.
    /// </summary>
    private static readonly float MinClearance = NavArena.Radius - NavArena.Settings.CellSize * NavMesh.CornerSlackPerCell - 1e-3f;

    public static TheoryData<string, float> Walls => new()
    {
        { "straight wall", 0f },
        { "wall turned 30 degrees", 30f },
        { "wall turned 45 degrees", 45f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    // A turned wall's grown end is a staircase of cells, so one more corner may sit on its rounded end.
    public void CalculatePath_AroundAWall_GoesRoundItsEndWithFewCornersAndKeepsClear(string name, float yaw)
    {
        var wall = NavArena.Block(0f, 0f, 10f, 0.5f, yaw);
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(24f)], [wall]);
        var path = new NavMeshPath();

        // Start and end mirror each other through the wall's centre, so the ways round its two
        // ends are equally long. The checks below accept either.
        Assert.True(mesh.CalculatePath(new Vector3(0.5f, 0f, -4f), new Vector3(-0.5f, 0f, 4f), path), name);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Three is the least possible: start, one turn, end. A path that follows the staircase
        // cell by cell would have far more than five.
        Assert.True(path.CornerCount is >= 3 and <= 5, $"{name}: {string.Join(" ", path.Corners)}");
        var corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            // Checks the line between two corners as well as the corners, since both ends can be
            // clear while the stretch between them cuts the wall.
            Assert.True(NavArena.Clearance(corners[i - 1], corners[i], [wall]) >= MinClearance, $"{name}: segment {i} comes too close to the wall");
        }
        // A pulled path hugs the wall's end: about as long as going round the square corners of the
        // grown wall. Cells are cut out up to half a cell beyond the radius, and a turned wall's
        // edge is a staircase of cells: allow three cells' width (0.75) of detour.
        var turn = QuaternionMath.Euler(0f, yaw, 0f);
        float bestViaCorners = float.PositiveInfinity;
        // Tries both ends of the wall and, for each, both orders of its two corners. Which corner
        // comes first depends on the wall's turn, and the wrong order only gives a longer way that
        // the minimum drops.
        foreach (float along in new[] { -1f, 1f })
        {
            // Half the wall's size plus the radius on both axes: 5 + radius along it and 0.25 +
            // radius across. Turning by the same yaw puts the corner where the bake sees it.
            var c1 = Vector3.Transform(new Vector3(along * (5f + NavArena.Radius), 0f, -(0.25f + NavArena.Radius)), turn);
            var c2 = Vector3.Transform(new Vector3(along * (5f + NavArena.Radius), 0f, 0.25f + NavArena.Radius), turn);
            bestViaCorners = MathF.Min(bestViaCorners, MathF.Min(
                Vector3.Distance(corners[0], c1) + Vector3.Distance(c1, c2) + Vector3.Distance(c2, corners[^1]),
                Vector3.Distance(corners[0], c2) + Vector3.Distance(c2, c1) + Vector3.Distance(c1, corners[^1])));
        }
        Assert.True(path.Length <= bestViaCorners + 0.75f, $"{name}: path {path.Length} long, round the corners {bestViaCorners}: {string.Join(" ", corners)}");
        // The straight line is about 8.06 long. A path hardly longer than that would have gone
        // through the wall.
        Assert.True(path.Length > Vector3.Distance(corners[0], corners[^1]) + 1f, name);
    }

    [Fact]
    public void CalculatePath_InOpenFloor_IsOneStraightSegmentEndingAtTheTarget()
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], []);
        var path = new NavMeshPath();
        var target = new Vector3(3.3f, 0f, 4.1f);

        Assert.True(mesh.CalculatePath(new Vector3(-2f, 0f, -1f), target, path));

        Assert.Equal(2, path.CornerCount);
        // The tolerance is far below a cell's width, so the path has to end at the target itself
        // and not at the middle of its cell.
        Assert.True(Vector3.Distance(target, path.GetCorner(1)) < 1e-3f);
    }

    /// <summary>
    /// The two numbers are the least and greatest distance allowed between the path's end and the
    /// target. The 0.3 between them leaves room for an edge that falls on whole cells.
    /// </summary>
    public static TheoryData<string, NavBox[], Vector3, float, float> Unreachable => new()
    {
        // The nearest walkable point to a 4 x 4 block's centre is just beyond its grown side.
        { "inside an obstacle", [NavArena.Block(0f, 0f, 4f, 4f)], new Vector3(0f, 0f, 0f), 2f + NavArena.Radius, 2f + NavArena.Radius + 0.3f },
        // A closed room of 4 x 4 inside walls 0.5 thick: the end lies outside its outer face.
        {
            "inside a closed room",
            [NavArena.Block(0f, 2.25f, 5f, 0.5f), NavArena.Block(0f, -2.25f, 5f, 0.5f), NavArena.Block(2.25f, 0f, 0.5f, 5f), NavArena.Block(-2.25f, 0f, 0.5f, 5f)],
            new Vector3(0f, 0f, 0f), 2.5f + NavArena.Radius, 2.5f + NavArena.Radius + 0.3f
        },
        // The floor is 20 wide: its walkable edge is the radius in from x = 10.
        { "beyond the floor's edge", [], new Vector3(0f, 0f, 15f), 5f + NavArena.Radius, 5f + NavArena.Radius + 0.3f },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void CalculatePath_ToAnUnreachablePoint_IsPartialAndEndsAtTheNearestReachablePoint(string name, NavBox[] obstacles, Vector3 target, float min, float max)
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], obstacles);
        var path = new NavMeshPath();

        // A partial path still counts as found: the call returns true, and Status alone tells that
        // the target wasn't reached.
        Assert.True(mesh.CalculatePath(new Vector3(-7f, 0f, -7f), target, path), name);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        float d = Vector3.Distance(path.GetCorner(path.CornerCount - 1), target);
        Assert.True(d >= min - 1e-3f && d <= max, $"{name}: path ends {d} from the target, expected {min}..{max}");
    }

    [Fact]
    public void CalculatePath_FromOffTheMesh_IsInvalid()
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], []);
        var path = new NavMeshPath();

        // Here the start is off the mesh, so there is nothing to walk at all: the call returns
        // false and the path is left without corners.
        Assert.False(mesh.CalculatePath(new Vector3(50f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// The last value tells whether the ground at the origin stays walkable. Boxes are given by
    /// centre and size, so the beam at 2.5 has its underside at 2.25, and the one at 1.5 has it at
    /// 1.25.
    /// </summary>
    public static TheoryData<string, NavBox, bool> Heights => new()
    {
        { "a kerb lower than the step height", NavArena.Block(0f, 0f, 2f, 2f, height: 0.3f), true },
        { "a block taller than the step height", NavArena.Block(0f, 0f, 2f, 2f, height: 0.5f), false },
        { "a beam higher than the agent", new NavBox(new Vector3(0f, 2.5f, 0f), new Vector3(2f, 0.5f, 2f)), true },
        { "a beam at head height", new NavBox(new Vector3(0f, 1.5f, 0f), new Vector3(2f, 0.5f, 2f)), false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Bake_BlocksOnlyObstaclesBetweenStepAndAgentHeight(string name, NavBox obstacle, bool walkable)
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(10f)], [obstacle]);

        Assert.True(mesh.IsWalkable(Vector3.Zero) == walkable, name);
        // A point well away from the obstacle, so a bake that blocks the whole floor can't pass
        // the cases that expect false.
        Assert.True(mesh.IsWalkable(new Vector3(3f, 0f, 3f)), name);
    }

    [Fact]
    public void Bake_RaisedPlatformIsASeparateAreaAndItsFootIsCutByTheRadius()
    {
        // The top is at y = 1, more than a step up, so it forms a region of its own. Its sides at
        // 2 cut the floor around them: 2.2 is within the radius of the side, 2.8 is beyond it.
        var platform = new NavBox(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f), platform], []);

        Assert.Equal(2, mesh.RegionCount);
        Assert.True(mesh.IsWalkable(new Vector3(0f, 1f, 0f)));
        Assert.False(mesh.IsWalkable(new Vector3(2.2f, 0f, 0f)));
        Assert.True(mesh.IsWalkable(new Vector3(2.8f, 0f, 0f)));
    }

    /// <summary>
    /// The last value is the text the message has to contain. Box numbers count from zero: the NaN
    /// box follows a good one, so "obstacle box 1" shows that the right one is named.
    /// </summary>
    public static TheoryData<string, NavMeshBuildSettings, NavBox[], NavBox[], string> BadInput => new()
    {
        { "negative radius", new NavMeshBuildSettings { AgentRadius = -1f }, [NavArena.Floor(4f)], [], "AgentRadius" },
        { "zero cell size", new NavMeshBuildSettings { CellSize = 0f }, [NavArena.Floor(4f)], [], "CellSize" },
        { "NaN obstacle", NavArena.Settings, [NavArena.Floor(4f)], [NavArena.Block(0, 0, 1, 1), new NavBox(new Vector3(float.NaN, 0, 0), Vector3.One)], "obstacle box 1" },
        { "negative floor size", NavArena.Settings, [new NavBox(Vector3.Zero, new Vector3(1, -1, 1))], [], "walkable box 0" },
        { "floor too big", NavArena.Settings, [NavArena.Floor(10_000f)], [], "limit" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bake_WithBadInput_ThrowsNamingTheCulprit(string name, NavMeshBuildSettings settings, NavBox[] floors, NavBox[] obstacles, string expected)
    {
        // Throws wants exactly ArgumentException; a type derived from it would fail the test.
        var e = Assert.Throws<ArgumentException>(() => NavMesh.Bake(settings, floors, obstacles));

        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void SamplePosition_SnapsNearbyPointsAndRefusesFarOnes()
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(10f)], [NavArena.Block(0f, 0f, 2f, 2f)]);

        // The point hangs 1 above the floor, within the 2 allowed, and has to drop straight down
        // with x and z kept.
        Assert.True(mesh.SamplePosition(new Vector3(3f, 1f, 3f), out var above, 2f));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 3f), above.Position) < 1e-3f);

        // The point is nearest to the block's side at x = 1, so it has to come out there. The next
        // one is 25 from the floor's edge and so beyond its limit of 5.
        Assert.True(mesh.SamplePosition(new Vector3(0.5f, 0f, 0f), out var inBlock, 3f));
        Assert.InRange(inBlock.Position.X, 1f + NavArena.Radius, 1f + NavArena.Radius + 0.3f);

        Assert.False(mesh.SamplePosition(new Vector3(30f, 0f, 0f), out _, 5f));
    }

    [Fact]
    public void Raycast_StopsBeforeAGrownWallAndPassesInTheOpen()
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], [NavArena.Block(0f, 0f, 10f, 0.5f)]);

        // True means the ray was blocked. The hit lies on the start's side of the wall, a radius
        // before its face at -0.25, and the normal points back towards the start.
        Assert.True(mesh.Raycast(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), out var hit));
        Assert.InRange(hit.Position.Z, -0.25f - NavArena.Radius - 0.3f, -0.25f - NavArena.Radius + 0.06f);
        Assert.Equal(-1f, hit.Normal.Z);

        // The wall ends at x = 5, so at 7 the way is open: the result is false, and the hit holds
        // the ray's end.
        Assert.False(mesh.Raycast(new Vector3(7f, 0f, -4f), new Vector3(7f, 0f, 4f), out var clear));
        Assert.True(Vector3.Distance(new Vector3(7f, 0f, 4f), clear.Position) < 1e-3f);
    }

    [Fact]
    public void FindClosestEdge_FindsTheGrownWallFace()
    {
        var mesh = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], [NavArena.Block(0f, 0f, 10f, 0.5f)]);

        // From z = -1.5 the grown wall face is little more than 1 unit away, while the floor's
        // edge at -10 is far off. The normal points away from the wall.
        Assert.True(mesh.FindClosestEdge(new Vector3(0f, 0f, -1.5f), out var edge));

        Assert.InRange(edge.Position.Z, -0.25f - NavArena.Radius - 0.3f, -0.25f - NavArena.Radius + 0.06f);
        Assert.True(edge.Normal.Z < -0.99f);
    }

    [Fact]
    public void RuntimeReset_DropsTheActiveMesh()
    {
        NavMesh.Bake(NavArena.Settings, [NavArena.Floor(10f)], []);
        Assert.NotNull(NavMesh.Active);

        // The mesh is static state, so without this a runtime started afresh would still walk on
        // the old level.
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));

        Assert.Null(NavMesh.Active);
    }

    [Fact]
    public void BakingTheSameGeometryAgain_GivesAMeshOfItsOwn_WithTheSamePaths()
    {
        // A level rebuilt each match reuses its bake; sharing one mesh let one test's search tuning
        // reach the next and let the old level's destruction turn off the new level's mesh.
        var wall = new NavBox(Vector3.Zero, new Vector3(6f, 2f, 0.5f));
        var first = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(24f)], [wall]);
        // Changed before the second bake, so a setting that leaked through the reused data would
        // show up there.
        first.HeuristicWeight = 3f;
        var second = NavMesh.Bake(NavArena.Settings, [NavArena.Floor(24f)], [wall]);
        Assert.NotSame(first, second);
        Assert.Same(second, NavMesh.Active);
        Assert.Equal(NavMesh.DefaultHeuristicWeight, second.HeuristicWeight);
        Assert.Equal((first.WalkableCellCount, first.RegionCount), (second.WalkableCellCount, second.RegionCount));
        // Put back before the paths are compared, since the weight steers the search and could
        // give another path over the same cells.
        first.HeuristicWeight = NavMesh.DefaultHeuristicWeight;
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        Assert.True(first.CalculatePath(new Vector3(0.5f, 0f, -4f), new Vector3(-0.5f, 0f, 4f), a));
        Assert.True(second.CalculatePath(new Vector3(0.5f, 0f, -4f), new Vector3(-0.5f, 0f, 4f), b));
        Assert.Equal(a.Corners, b.Corners);
    }

    [Fact]
    public void MeshesOfOneBake_ShareSearchBuffers_WithoutMistakingEachOthersSearches()
    {
        // Geometry no other test bakes, so the first bake here rasterises and the second reuses it.
        var wall = new NavBox(new Vector3(0.3f, 0f, 0f), new Vector3(7.3f, 2f, 0.5f));
        NavBox[] floor = [NavArena.Floor(24f)];
        // Counts this thread's allocations around each bake. Reuse can't be seen from the results,
        // so the test wants the second bake to need less than a tenth of the first one's memory.
        long start = GC.GetAllocatedBytesForCurrentThread();
        var first = NavMesh.Bake(NavArena.Settings, floor, [wall]);
        long firstBytes = GC.GetAllocatedBytesForCurrentThread() - start;
        start = GC.GetAllocatedBytesForCurrentThread();
        var second = NavMesh.Bake(NavArena.Settings, floor, [wall]);
        long secondBytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.True(secondBytes * 10 < firstBytes, $"the second bake allocated {secondBytes} bytes against the first's {firstBytes}");

        // Searches alternate between the two meshes; each must find what a mesh of its own finds.
        var alone = NavMesh.Build(NavArena.Settings, floor, [wall]);
        var path = new NavMeshPath();
        var expected = new NavMeshPath();
        for (int i = 0; i < 6; i++)
        {
            // Start and end move in opposite directions, so no two rounds search for the same
            // path. A mark left by the round before, made by the other mesh, would spoil the
            // result.
            var from = new Vector3(-5f + 2f * i, 0f, -4f);
            var to = new Vector3(5f - 1.5f * i, 0f, 4f);
            Assert.True(alone.CalculatePath(from, to, expected));
            Assert.True((i % 2 == 0 ? first : second).CalculatePath(from, to, path));
            Assert.Equal(expected.Corners, path.Corners);
        }
    }
}
