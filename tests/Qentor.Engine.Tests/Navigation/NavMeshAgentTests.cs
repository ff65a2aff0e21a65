/*
 * Exercises NavMeshAgent frame by frame: path states, stopping, speed and turning, placement on
 * the mesh, and clearance from obstacles. A typical test bakes a flat arena through OpenFloor,
 * makes an agent with NewAgent, sets a destination, and lets Runtime.Tick or TickUntil move time
 * on before reading the agent back. The baked mesh is shared through the static NavMesh, so an
 * agent made before a bake has nothing to stand on until one is done. Mover covers the polling
 * style of use, where a coroutine reads PathPending and HasPath once a frame and logs the changes.
 */
using System.Collections;

namespace Qentor.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : RuntimeTest
{
    /// <summary>Reads the agent the way the game's mover routine does: set, then once per frame.</summary>
    private sealed class Mover : MonoBehaviour
    {
        /// <summary>
        /// Holds one entry per change of state, not per frame, in the form state@frame. MoveTo adds
        /// an entry only when the last one starts with a different state.
        /// </summary>
        public readonly List<string> Frames = new();
        public bool Ended;
        public NavMeshAgent? Agent;
        public Vector3? Target;

        // Moves start from an update, as the game's checkpoint buttons and bot routines start them.
        protected internal override void Update()
        {
            if (Target is { } target)
            {
                // Cleared before the coroutine starts, so one assigned target starts one move;
                // left set, each later Update would start another.
                Target = null;
                StartCoroutine(MoveTo(Agent!, target));
            }
        }

        /// <summary>
        /// Polls until the agent is neither pending nor on a path. The first reading comes right
        /// after SetDestination in the same frame, which is how a test can see the pending state
        /// before any planning has run.
        /// </summary>
        public IEnumerator MoveTo(NavMeshAgent agent, Vector3 target)
        {
            agent.SetDestination(target);
            agent.IsStopped = false;
            while (true)
            {
                // Pending is asked first, so a frame in which both flags were true would be logged
                // as pending.
                string state = agent.PathPending ? "pending" : agent.HasPath ? "path" : "none";
                if (Frames.Count == 0 || !Frames[^1].StartsWith(state, StringComparison.Ordinal))
                {
                    Frames.Add(state + "@" + Time.FrameCount);
                }
                if (!agent.PathPending && !agent.HasPath)
                {
                    agent.IsStopped = true;
                    Ended = true;
                    yield break;
                }
                yield return null;
            }
        }
    }

    /// <summary>
    /// The radius equals the one the mesh is baked with, so clearances can be checked against
    /// NavArena.Radius. With an acceleration of 20, the default speed of 4 is reached in 0.2 s.
    /// </summary>
    private static NavMeshAgent NewAgent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        agent.Radius = NavArena.Radius;
        return agent;
    }

    /// <summary>
    /// Replaces the current mesh with a floor reaching from -10 to 10 in x and z, less the given
    /// boxes.
    /// </summary>
    private static void OpenFloor(params NavBox[] obstacles) => NavMesh.Bake(NavArena.Settings, [NavArena.Floor(20f)], obstacles);

    [Fact]
    public void Move_IsPendingInItsFirstFrame_ThenHasAPath_ThenClearedOnArrival()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(-3f, 0f, 0f));
        var mover = agent.GameObject.AddComponent<Mover>();
        // Uses up frame 1 while Target is still null, so the move begins in frame 2 and the frame
        // numbers below are fixed.
        Runtime.Tick();

        mover.Agent = agent;
        mover.Target = new Vector3(3f, 0f, 0f);
        Runtime.Tick();
        Assert.Equal(["pending@2"], mover.Frames);
        Runtime.Tick();
        Assert.Equal(["pending@2", "path@3"], mover.Frames);
        // The whole way is 6 units and at most a frame or so of it has been walked, so more than 5
        // must remain.
        Assert.True(agent.RemainingDistance > 5f);
        Assert.True(Runtime.TickUntil(() => mover.Ended, 600));

        // Exactly three entries means no state came back: a flicker from path to pending and back
        // would add more.
        Assert.Equal(3, mover.Frames.Count);
        Assert.StartsWith("none@", mover.Frames[2], StringComparison.Ordinal);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Move_ToItsOwnPosition_EndsWithoutEverShowingAPath()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(1f, 0f, 1f));
        var mover = agent.GameObject.AddComponent<Mover>();
        Runtime.Tick();

        mover.Agent = agent;
        mover.Target = agent.Transform.Position;
        Runtime.Tick();
        Runtime.Tick();
        Runtime.Tick();

        // The path state is missing: the request is still pending for its first frame, then ends
        // directly as none, which is what lets the mover's loop finish.
        Assert.Equal(["pending@2", "none@3"], mover.Frames);
    }

    public static TheoryData<float> StoppingDistances => new() { 0f, 1f, 2.5f };

    [Theory]
    [MemberData(nameof(StoppingDistances))]
    public void Agent_StopsWithinItsStoppingDistance_AndStaysThere(float stopping)
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(-6f, 0f, -2f));
        agent.StoppingDistance = stopping;
        var target = new Vector3(5f, 0f, 3f);

        Assert.True(agent.SetDestination(target));
        Assert.True(Runtime.TickUntil(() => !agent.PathPending && !agent.HasPath, 600));
        var stoppedAt = agent.Transform.Position;
        Runtime.TickSeconds(0.5);

        float d = Vector3.Distance(stoppedAt, target);
        // At speed 4 a frame covers about 0.067 units, so 0.1 leaves room for one frame's step
        // past the stopping circle. For a stopping distance of 0 the lower bound is negative and
        // only the upper one counts.
        Assert.InRange(d, stopping - 0.1f, stopping + 1e-3f);
        Assert.Equal(stoppedAt, agent.Transform.Position);
    }

    [Fact]
    public void Agent_AcceleratesToItsSpeedAndTurnsToFaceItsWay()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(-8f, 0f, 0f), speed: 3f);
        agent.Acceleration = 6f;
        agent.AngularSpeed = 180f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        Runtime.Tick();
        Assert.InRange(agent.Velocity.Length(), 0.09f, 0.11f); // 6 u/s² for one 1/60 s frame
        // Speed 3 at 6 u/s² is reached after 0.5 s, and even a half turn at 180 degrees a second
        // fits into this second.
        Runtime.TickSeconds(1.0);

        Assert.InRange(agent.Velocity.Length(), 2.99f, 3.01f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Agent_TurnedByHandWhileWalkingStraight_TurnsBackAtItsAngularSpeed()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(-8f, 0f, 0f), speed: 2f);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        Runtime.TickSeconds(1.0);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9999f);

        // Facing away now: a quarter turn back at 90 degrees a second takes a second, not one frame.
        agent.Transform.Rotation = QuaternionMath.LookRotation(Vector3.UnitZ);
        Runtime.Tick();
        // One frame turns 90 / 60 = 1.5 degrees, and cos 1.5° is about 0.9997; a snap back to the
        // walking direction would give 0.
        Assert.InRange(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ), 0.99f, 1f);
        Runtime.TickSeconds(0.5);
        // About 46.5 degrees are turned by now, so the dot product with the x axis is near sin
        // 46.5° = 0.73.
        Assert.InRange(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX), 0.6f, 0.8f);
        // Brings the total to about 1.1 s, just past the full second a quarter turn needs, with
        // the agent still walking.
        Runtime.TickSeconds(0.6);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void BaseOffset_LiftsTheTransformAboveTheSurfacePosition()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(0f, 1.3f, 0f));
        agent.BaseOffset = 1.3f;
        Runtime.Tick();

        // The surface position is the transform's height less the offset: 1.3 - 1.3 = 0. Changing
        // the offset later must move the transform, not this point.
        Assert.Equal(0f, agent.NextPosition.Y, 3);
        agent.BaseOffset = 0.4f;
        Runtime.Tick();

        Assert.Equal(0.4f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Agent_CreatedBeforeTheBake_PlacesItselfOnTheNewMesh()
    {
        var agent = NewAgent(new Vector3(2f, 0f, 2f));
        Runtime.Tick();
        Assert.False(agent.IsOnNavMesh);

        OpenFloor();

        // No tick runs between the bake and this call, so the agent must be on the new mesh by the
        // time SetDestination returns.
        Assert.True(agent.SetDestination(new Vector3(-2f, 0f, 2f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(Runtime.TickUntil(() => !agent.PathPending && !agent.HasPath, 600));
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 2f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Agent_WhoseTransformIsMovedByHand_PlansAgainFromThereAndKeepsClear()
    {
        var block = NavArena.Block(0f, 0f, 2f, 2f);
        OpenFloor(block);
        var agent = NewAgent(new Vector3(-5f, 0f, -5f));
        agent.SetDestination(new Vector3(5f, 0f, -5f));
        Runtime.Tick();

        // Behind the block: the straight line on to the old path's end would cross it.
        agent.Transform.Position = new Vector3(0f, 0f, 1.6f);
        float closest = float.PositiveInfinity;
        // Taken after the move by hand, so the jump itself is not measured as a walked segment.
        var last = agent.Transform.Position;
        Assert.True(Runtime.TickUntil(() =>
        {
            // Measures the segment between two frames rather than the end points, so a corner cut
            // within a frame is noticed too.
            closest = MathF.Min(closest, NavArena.Clearance(last, agent.Transform.Position, [block]));
            last = agent.Transform.Position;
            return !agent.HasPath;
        }, 600));

        Assert.True(closest >= NavArena.Radius - 0.06f, $"came within {closest} of the block");
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -5f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Warp_OffTheMesh_FailsAndLeavesTheAgentOffIt()
    {
        OpenFloor();
        var agent = NewAgent(Vector3.Zero);
        Runtime.Tick();
        Assert.True(agent.IsOnNavMesh);

        // The floor ends at 10, so this point has no mesh near it. The failed warp takes the agent
        // off the mesh instead of leaving it where it was, and SetDestination then refuses with an
        // error until a later warp succeeds.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 40f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.PathPending);
        Assert.True(LogLines.Contains(LogLevel.Error, "SetDestination"));

        Assert.True(agent.Warp(new Vector3(2f, 0f, 2f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void IsStopped_HoldsTheAgentAndItsPath_UntilResumed()
    {
        OpenFloor();
        var agent = NewAgent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        Runtime.TickSeconds(0.5);

        agent.IsStopped = true;
        // The held position is read after one more tick, so only movement after that frame counts
        // as a failure.
        Runtime.Tick();
        var held = agent.Transform.Position;
        Runtime.TickSeconds(1.0);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // Clearing the flag is enough to go on: the path was kept, and no new SetDestination is
        // given.
        agent.IsStopped = false;
        Assert.True(Runtime.TickUntil(() => !agent.HasPath, 600));
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void SetDestination_IntoAnObstacle_WalksAPartialPathToItsSide()
    {
        OpenFloor(NavArena.Block(0f, 0f, 4f, 4f));
        var agent = NewAgent(new Vector3(-6f, 0f, 0f));

        // Lies inside the block, whose footprint reaches from -2 to 2, so only a partial path can
        // be found.
        agent.SetDestination(new Vector3(-0.5f, 0f, 0.3f));
        Runtime.Tick();
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(Runtime.TickUntil(() => !agent.HasPath, 600));

        // The agent's centre must stop a radius short of the face at x = -2, that is near -2.4;
        // the range runs from -2.7 to -2.34.
        Assert.InRange(agent.Transform.Position.X, -2f - NavArena.Radius - 0.3f, -2f - NavArena.Radius + 0.06f);
    }

    [Fact]
    public void Path_CornersCanBeReadWithoutAllocating()
    {
        OpenFloor(NavArena.Block(0f, 0f, 10f, 0.5f));
        var agent = NewAgent(new Vector3(0f, 0f, -4f));
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        Runtime.Tick();
        var buffer = new Vector3[16];

        // This first call gives the corner count and also keeps any one-time allocation out of the
        // measured loop.
        int n = agent.Path.GetCornersNonAlloc(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            agent.Path.GetCornersNonAlloc(buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The wall spans x from -5 to 5 across the straight line, so the path has its start, its
        // end and one or two corners around a wall end.
        Assert.InRange(n, 3, 4);
        Assert.Equal(agent.Transform.Position, buffer[0]);
    }

    [Fact]
    public void RandomWalk_ReachesEveryDestinationInTime_AndNeverEntersAnObstacle()
    {
        const float Speed = 5f;
        var (floor, obstacles) = NavArena.Random(seed: 7, side: 30f, blocks: 40);
        var mesh = NavMesh.Bake(NavArena.Settings, [floor], obstacles);
        var rng = new System.Random(11);
        var agent = NewAgent(Vector3.Zero, Speed);
        agent.AngularSpeed = 360f;
        Runtime.Tick();
        Assert.True(agent.IsOnNavMesh);
        // Paths may cut corners by the mesh's own slack, so that much is taken off the radius,
        // with 1e-3 for rounding.
        float minClearance = NavArena.Radius - mesh.CornerSlack - 1e-3f;
        var probe = new NavMeshPath();

        for (int leg = 0; leg < 40; leg++)
        {
            // Targets reach out to 17 while the walls stand at 15, and may also fall into blocks,
            // so some cannot be reached exactly.
            var target = new Vector3((float)(rng.NextDouble() * 34 - 17), 0f, (float)(rng.NextDouble() * 34 - 17));
            Assert.True(mesh.CalculatePath(agent.NextPosition, target, probe));
            // Time for the planned length at full speed, plus one second for planning, speeding up
            // and turning. A path of 20 units gets 20 / 5 + 1 = 5 s, or 300 frames.
            float budget = probe.Length / Speed + 1f;
            var last = agent.Transform.Position;
            Assert.True(agent.SetDestination(target));
            int frames = 0;
            while (agent.PathPending || agent.HasPath)
            {
                Runtime.Tick();
                var now = agent.Transform.Position;
                float clearance = NavArena.Clearance(last, now, obstacles);
                Assert.True(clearance >= minClearance, $"leg {leg}, frame {frames}: {now} is {clearance} from an obstacle");
                last = now;
                Assert.True(++frames / 60f <= budget, $"leg {leg}: not at {target} after {budget} s (stuck at {now})");
            }
            // Compared with the end of the probe path, not with the target, since an unreachable
            // target ends at the last corner.
            Assert.True(Vector3.Distance(agent.NextPosition, probe.GetCorner(probe.CornerCount - 1)) < 1e-2f, $"leg {leg}: stopped short");
        }
    }
}
