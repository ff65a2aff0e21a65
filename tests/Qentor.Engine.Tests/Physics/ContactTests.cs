/*
 * Checks what the physics world does to bodies and what it reports: resting contacts, collision
 * and trigger callbacks, continuous detection, kinematic pushing, forces and repeatable results.
 * Scenes are built from the Box, Ball and Capsule helpers, and Recorder components note callbacks
 * as strings such as "enter:floor", named after the other object. Runtime.Tick or TickSeconds then
 * steps the world, and the tests compare the logged events, transforms and raycasts. Events are
 * compared as whole lists in many places, so a duplicate report fails as surely as a lost one.
 */
using P = Qentor.Engine.Physics;

namespace Qentor.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void DynamicBody_FallsUnderGravity_AndRestsOnAStaticFloor()
    {
        // Centred at -0.5 with height 1, the floor has its top at y = 0, so a ball of radius 0.5
        // comes to rest with its centre at 0.5.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Level);
        var (ball, rb) = Ball("ball", new Vector3(0, 3, 0), 0.5f);
        rb.Mass = 2f;

        Runtime.TickSeconds(0.25);
        float fallen = 3f - ball.Transform.Position.Y;
        Assert.InRange(fallen, 0.2f, 0.4f); // about g t^2 / 2 = 0.31
        // Free fall gives about 9.81 * 0.25 = 2.45 downwards by now.
        Assert.True(rb.Velocity.Y < -2f);

        Runtime.TickSeconds(3);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.1f);
        // The ray comes from above and meets the ball's top near y = 1 before the floor, and the
        // hit must name both the collider and its body.
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.NotNull(floor);
    }

    [Fact]
    public void Collision_IsReportedOnceToBothSides_WithNormalsFacingEachSide()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.GameObject.AddComponent<Recorder>();
        var (ball, rb) = Ball("ball", new Vector3(0, 1, 0), 0.5f);
        var ballLog = ball.GameObject.AddComponent<Recorder>();

        Runtime.TickSeconds(4); // long enough for the ball to fall asleep on the floor

        // One enter and nothing else after four seconds: falling asleep must neither end the
        // contact nor report it again.
        Assert.Equal(new[] { "enter:floor" }, ballLog.Events);
        Assert.Equal(new[] { "enter:ball" }, floorLog.Events);
        var seenByBall = ballLog.Collisions[0];
        Assert.Same(floor, seenByBall.Collider);
        // The floor has no Rigidbody, so the ball's side gets null here, while the floor's side
        // gets the ball's body.
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(floor.GameObject, seenByBall.GameObject);
        // The normal points toward the side that receives the report: up for the ball, down for
        // the floor.
        Assert.True(seenByBall.GetContact(0).Normal.Y > 0.9f);
        Assert.True(seenByBall.RelativeVelocity.Y < 0f);
        Assert.Equal(0f, seenByBall.GetContact(0).Point.Y, 1);
        var seenByFloor = floorLog.Collisions[0];
        Assert.Same(rb, seenByFloor.Rigidbody);
        Assert.True(seenByFloor.GetContact(0).Normal.Y < -0.9f);

        // Lifting the ball away ends the contact on both sides.
        ball.Transform.Position = new Vector3(0, 5, 0);
        rb.Velocity = Vector3.Zero;
        // A single tick must be enough for both sides to hear the exit.
        Runtime.Tick();
        Assert.Equal(new[] { "enter:floor", "exit:floor" }, ballLog.Events);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, floorLog.Events);
    }

    [Fact]
    public void ColliderOnAChild_ReportsToItsOwnObject_AndToTheBodysObject()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rootLog = root.AddComponent<Recorder>();
        var rb = root.AddComponent<Rigidbody>();
        var foot = new GameObject("foot");
        foot.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Puts the sphere's centre at y = 0.5 and its lowest point at 0.25, so the body has a
        // short fall before touching the floor.
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var footLog = foot.AddComponent<Recorder>();
        var sphere = foot.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;

        // The sphere finds the body on its parent as soon as it is added, before any tick.
        Assert.Same(rb, sphere.AttachedRigidbody);
        Runtime.TickSeconds(2);
        Assert.Equal(new[] { "enter:floor" }, footLog.Events);
        // The root has no collider of its own; it hears the contact because it carries the body
        // the sphere belongs to.
        Assert.Equal(new[] { "enter:floor" }, rootLog.Events);
        // At rest the sphere's centre is 0.25 above the floor and the root 0.5 above that, so the
        // root settles near 0.75.
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.78f);
    }

    [Fact]
    public void OverlappingTriggers_ReportAStanderInTheOrderOfTheWorldsBodies_AfterOneOfThemWent()
    {
        // Three zones over one spot; the first one's going moves the last into its place in the
        // world's list, while the zones became pinned in the order made.
        var zones = new[] { "a", "b", "c" }.Select(n => Box(n, Vector3.Zero, new Vector3(2, 2, 2), trigger: true)).ToArray();
        // Lets the zones enter the world before the first is destroyed; its removal is what
        // reorders the list.
        Runtime.Tick();
        EngineObject.Destroy(zones[0].GameObject);
        Runtime.Tick();
        var character = Capsule("character", new Vector3(0, 0, 0), 0.4f, 1.8f, SubCharacter);
        var log = character.GameObject.AddComponent<Recorder>();
        Runtime.Tick();
        // A second tick with the character standing still must add no further events.
        Runtime.Tick();
        // The list a, b, c becomes c, b once a is gone and c has taken its slot, so c is reported
        // first. Reporting in order of creation would give b, then c.
        Assert.Equal(new[] { "trigger-enter:c", "trigger-enter:b" }, log.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_ReportsEnterAndExitOnce_ForStaticAndKinematicCharacters(bool kinematic)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<Recorder>();
        var character = Capsule("character", new Vector3(-5, 0, 0), 0.4f, 1.8f, SubCharacter);
        var characterLog = character.GameObject.AddComponent<Recorder>();
        // Without a Rigidbody the character counts as a static collider, so the two cases cover
        // static against static and static against kinematic.
        if (kinematic)
        {
            character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        // Walk through the zone at 6 units a second, as navigation would move it.
        for (int i = 0; i < 120; i++)
        {
            // Moved through the transform, not by velocity, so the world has to notice the new
            // position itself. The overlap lasts from about x = -1.4 to 1.4, the zone's half-width
            // plus the capsule's radius.
            character.Transform.Position += new Vector3(0.1f, 0, 0);
            Runtime.Tick();
        }

        Assert.Equal(new[] { "trigger-enter:character", "trigger-exit:character" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger-enter:zone", "trigger-exit:zone" }, characterLog.Events);
        Assert.Equal(7f, character.Transform.Position.X, 3); // nothing pushed it
    }

    // With no simulated body the world skips the engine step and tests static triggers itself; a
    // simulated body far away brings the full step back. Either way, and across a switch while the
    // character stands in the zone, the zone hears one enter and one exit.
    [Theory]
    [InlineData(false, -1, -1)]
    [InlineData(true, 0, -1)]
    [InlineData(true, 45, 55)]
    [InlineData(true, 0, 50)]
    public void Trigger_ReportsTheSame_WithOrWithoutASimulatedBodyInTheWorld(bool kinematic, int floaterFrom, int floaterUntil)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<Recorder>();
        var character = Capsule("character", new Vector3(-5, 0, 0), 0.4f, 1.8f, SubCharacter);
        if (kinematic)
        {
            character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        GameObject? floater = null;
        for (int i = 0; i < 120; i++)
        {
            // The loop index never equals -1, so -1 means no floater is made, or that it is never
            // destroyed. At steps 45, 50 and 55 the character is inside the zone, so in those
            // cases the switch between the two ways of stepping happens during the overlap.
            if (i == floaterFrom)
            {
                // Fifty units above the zone and without gravity, the ball stays a simulated body
                // that never touches anything here.
                floater = Ball("floater", new Vector3(0, 50, 0), 0.5f).Body.GameObject;
                floater.GetComponent<Rigidbody>()!.UseGravity = false;
            }
            if (i == floaterUntil)
            {
                EngineObject.Destroy(floater!);
            }
            character.Transform.Position += new Vector3(0.1f, 0, 0);
            Runtime.Tick();
            if (i == 60)
            {
                // At x = 1.1 the capsule (radius 0.4) still reaches into the zone (half-width 1).
                Assert.Equal(new[] { "trigger-enter:character" }, zoneLog.Events);
            }
        }

        Assert.Equal(new[] { "trigger-enter:character", "trigger-exit:character" }, zoneLog.Events);
    }

    [Fact]
    public void DynamicBodyInATrigger_IsNotPushed_AndStillReportsWhileResting()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Spans y from -0.5 to 2.5, so the ball starts inside and is still inside when it rests at
        // 0.5, and the floor's top overlaps the zone as well.
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<Recorder>();
        var (ball, _) = Ball("ball", new Vector3(0, 1.5f, 0), 0.5f);
        Runtime.TickSeconds(4);
        // Resting at its usual height shows that the trigger neither held the ball up nor pushed
        // it aside.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Static colliders count for static triggers too (characters without a body are static),
        // so the floor under the zone is reported as well: once, and it never leaves.
        Assert.Equal(new[] { "trigger-enter:ball", "trigger-enter:floor" }, zoneLog.Events.Order());
        Assert.Equal(new Vector3(0, 1, 0), zone.Transform.Position);
    }

    [Fact]
    public void DestroyingATouchingCollider_EndsTheContact_WithoutFailing()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<Recorder>();
        var character = Capsule("character", Vector3.Zero, 0.4f, 1.8f);
        Box("floor", new Vector3(0, -5.5f, 0), new Vector3(10, 1, 10));
        // Its lowest point starts right on the floor's top at y = -5, and at x = 3 it stays clear
        // of the zone.
        var (ball, _) = Ball("ball", new Vector3(3, -4.5f, 0), 0.5f);
        var ballLog = ball.GameObject.AddComponent<Recorder>();
        Runtime.TickSeconds(0.5);
        Assert.Equal(new[] { "trigger-enter:character" }, zoneLog.Events);
        Assert.Equal(new[] { "enter:floor" }, ballLog.Events);

        // The character goes while it overlaps the zone, so the zone must hear an exit although
        // the other side no longer exists.
        EngineObject.Destroy(character.GameObject);
        // Takes away only the listener while the ball still touches the floor. The ball itself is
        // destroyed further down, so the contact ends with no recorder left to tell.
        EngineObject.DestroyImmediate(ball.GameObject.GetComponent<Recorder>());
        Runtime.TickSeconds(0.5);
        Assert.Equal(new[] { "trigger-enter:character", "trigger-exit:character" }, zoneLog.Events);
        EngineObject.Destroy(ball.GameObject);
        Runtime.TickSeconds(0.5);
        // Errors raised in callbacks or in clearing up contacts would show in the log rather than
        // fail the test, so the log is searched for them.
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void HandlerThatDestroysItsOwnBody_DoesNotDisturbTheStep()
    {
        // The near face is at z = 1.75. At 20 units a second the ball moves 0.33 per step, less
        // than the wall's thickness of 0.5, so it meets the wall without continuous detection.
        var wall = Box("wall", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f));
        var (ball, rb) = Ball("ball", Vector3.Zero, 0.1f);
        rb.UseGravity = false;
        ball.GameObject.AddComponent<SelfRecycler>();
        rb.Velocity = new Vector3(0, 0, 20);
        Runtime.TickSeconds(0.5);
        Assert.False(ball.GameObject.ActiveSelf);
        // The ball was stopped between the origin and the wall, so hitting the wall shows that the
        // inactive ball no longer answers queries and that the world still does.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    /// <summary>
    /// Deactivates its own object from inside the collision callback, so the body leaves while its
    /// contact is still being reported.
    /// </summary>
    private sealed class SelfRecycler : MonoBehaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => GameObject.SetActive(false);
    }

    /// <summary>
    /// Each row gives the obstacle, whether detection is continuous, and whether a hit is expected.
    /// The obstacle's string is also its object name, so it reappears in the expected event.
    /// </summary>
    public static TheoryData<string, bool, bool> BulletCases => new()
    {
        { "wall", true, true },
        { "capsule", true, true },
        { "static-capsule", true, true },
        { "wall", false, false }, // without the sweep the bullet tunnels: shows the test can fail
    };

    [Theory]
    [MemberData(nameof(BulletCases))]
    public void FastSmallBullet_StopsAtAThinWallOrACharacter_WithContinuousDetection(string target, bool continuous, bool expectHit)
    {
        Collider obstacle = target == "wall"
            ? Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f), Level)
            : Capsule(target, new Vector3(0, 0, 5), 0.3f, 1.8f, SubCharacter);
        // Only "capsule" gets a kinematic body; "static-capsule" stays a bare collider, so both
        // kinds of character are tried.
        if (target == "capsule")
        {
            obstacle.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var (bullet, rb) = Ball("bullet", Vector3.Zero, 0.025f);
        var log = bullet.GameObject.AddComponent<Recorder>();
        rb.UseGravity = false;
        rb.Mass = 0.01f;
        rb.CollisionDetectionMode = continuous ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        // At 400 units a second a step of 1/60 s covers about 6.7 units, so the first step jumps
        // from z = 0 right past the obstacle at 5. VelocityChange sets this speed whatever the
        // mass.
        rb.AddForce(new Vector3(0, 0, 400), ForceMode.VelocityChange);

        Runtime.TickSeconds(0.1);

        if (expectHit)
        {
            // Only the first event is checked, as the bullet may bounce and touch again.
            Assert.Equal("enter:" + target, log.Events[0]);
            Assert.True(bullet.Transform.Position.Z < 5f, $"bullet at {bullet.Transform.Position}");
        }
        else
        {
            Assert.DoesNotContain("enter:" + target, log.Events);
            Assert.True(bullet.Transform.Position.Z > 5f);
        }
        // The obstacle must stay exactly where it was, the kinematic capsule included.
        Assert.Equal(new Vector3(0, 0, 5), obstacle.Transform.Position);
    }

    [Fact]
    public void KinematicBody_PushesDynamicOnes_AndIsNotPushedBack()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var mover = Box("mover", new Vector3(-3, 1, 0), new Vector3(1, 2, 1));
        var rbMover = mover.GameObject.AddComponent<Rigidbody>();
        rbMover.IsKinematic = true;
        var (crate, _) = Ball("crate", new Vector3(0, 0.5f, 0), 0.5f);
        Runtime.TickSeconds(0.5);
        for (int i = 0; i < 60; i++)
        {
            // The target is taken from the current position, so the mover gains 0.1 per tick only
            // if the previous move has been carried out in full.
            rbMover.MovePosition(mover.Transform.Position + new Vector3(0.1f, 0, 0));
            Runtime.Tick();
        }
        // From -3, sixty moves of 0.1 end at 3. Any push back from the crate would leave it short.
        Assert.Equal(3f, mover.Transform.Position.X, 3);
        // The mover's front face ends at x = 3.5, so the crate's centre has to be beyond that if
        // it was pushed along and not passed through.
        Assert.True(crate.Transform.Position.X > 3.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void ChildColliderOfAKinematicBody_FollowsItsAnimatedTransform()
    {
        var character = new GameObject("character") { Layer = SubCharacter };
        character.AddComponent<Rigidbody>().IsKinematic = true;
        character.AddComponent<CapsuleCollider>().Height = 1.6f; // top at 0.8
        var head = new GameObject("head");
        head.Transform.SetParent(character.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var sphere = head.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;

        // At y = 1 the ray passes over the capsule's top at 0.8 and can only meet the head, which
        // spans 0.85 to 1.15.
        Assert.True(P.Raycast(new Vector3(-5, 1f, 0), Vector3.UnitX, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(character, hit.Collider.AttachedRigidbody!.GameObject);

        head.Transform.LocalPosition = new Vector3(0, 1.5f, 0); // the animation lifts the head
        // No tick has run since the head moved, so the query itself must take up the new
        // transform. The head now spans 1.35 to 1.65, and a ray at 1 meets nothing.
        Assert.False(P.Raycast(new Vector3(-5, 1f, 0), Vector3.UnitX));
        Assert.True(P.Raycast(new Vector3(-5, 1.5f, 0), Vector3.UnitX, out hit));
        Assert.Same(sphere, hit.Collider);

        // Moving only the parent must carry the head along, at its animated height of 1.5.
        character.Transform.Position = new Vector3(0, 0, 10);
        Runtime.Tick();
        Assert.True(P.Raycast(new Vector3(-5, 1.5f, 10), Vector3.UnitX, out hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void ForceModes_ChangeVelocityAsDocumented()
    {
        var (_, rb) = Ball("ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse is divided by the mass, 4 / 2 = 2, and shows in the velocity at once, without
        // a tick.
        Assert.Equal(2f, rb.Velocity.X, 4);
        // Ignores the mass: the full 1 is added, where an impulse of the same size would add 0.5.
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(120, 0, 0), ForceMode.Force); // 120 N on 2 kg for 1/60 s
        Assert.Equal(4f, rb.Velocity.X, 4);
        // The impulse adds 2 / 2 = 1 upwards. Acting one unit along x from the centre, it also
        // turns the ball about +z, as x cross y is z.
        rb.AddForceAtPosition(new Vector3(0, 2, 0), new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Y, 4);
        Assert.True(rb.AngularVelocity.Z > 0f);
        // Turning kinematic clears the velocity built up so far, and the force that follows must
        // have no effect.
        rb.IsKinematic = true;
        rb.AddForce(Vector3.One, ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void SameScene_SameResults()
    {
        static Vector3[] Run()
        {
            // Starts each run from an empty world and a fresh clock, so nothing of the first run
            // can reach the second.
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var balls = new List<Transform>();
            for (int i = 0; i < 6; i++)
            {
                var (ball, rb) = Ball("b" + i, new Vector3(i * 0.3f, 1 + i * 0.7f, i * 0.1f), 0.3f);
                // The x speeds go from 1 for the first ball down to -1 for the last, driving the
                // balls toward each other so that contacts between them are part of the
                // comparison.
                rb.Velocity = new Vector3(1 - i * 0.4f, 0, 0.5f);
                balls.Add(ball.Transform);
            }
            Runtime.TickSeconds(2);
            return balls.Select(t => t.Position).ToArray();
        }

        // Positions are compared exactly, with no tolerance, so even a difference in the order of
        // solving contacts would show.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void WorldAfterAReset_IsTheLastOneCleared_AndPlaysTheSceneAgainTheSame()
    {
        // Each match resets the runtime; the engine world's tables are kept and cleared, not rebuilt.
        (float Y, List<string> Events, object World) Play()
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var (ball, _) = Ball("ball", new Vector3(0.3f, 2, 0), 0.5f);
            var log = ball.GameObject.AddComponent<Recorder>();
            // From y = 2 the ball falls 1.5 units to the floor in about 0.55 s, so 0.6 s just
            // takes in the first contact.
            Runtime.TickSeconds(0.6);
            return (ball.Transform.Position.Y, log.Events, PhysicsWorld.Current.JitterWorld);
        }

        var first = Play();
        // Kept from before the reset, so the old world can be disposed a second time below.
        var last = PhysicsWorld.Current;
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        last.Dispose(); // again: the world it gave back must stay usable
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY), "the last scene's floor is still in the world");
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
        var second = Play();
        // The same engine object must come back, while equal heights and events show that nothing
        // of the first scene was left in it.
        Assert.Same(first.World, second.World);
        Assert.Equal(first.Y, second.Y);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(new[] { "enter:floor" }, second.Events);
    }
}
