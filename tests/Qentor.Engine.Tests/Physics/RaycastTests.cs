/*
 * Checks ray, line, sphere and overlap queries against small scenes whose distances can be worked
 * out by hand. A test builds colliders, casts mostly from the origin along +Z, and compares the
 * name and distance of what was hit. Many tests change a transform, shape, layer or enabled state
 * and cast again without a tick between, so the query itself must see the change. Where
 * Runtime.Tick does appear, it runs updates, completes a deferred destruction or puts a frame
 * between placing a body and moving it, so its position in the sequence matters.
 */
using P = Qentor.Engine.Physics;

namespace Qentor.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTest
{
    // Along +Z from the origin: a character capsule at 5, a trigger at 7, a level wall at 10, the player at 3.
    private void BuildRow()
    {
        // The faces met first are at 5 - 0.5 = 4.5 for the enemy, 7 - 0.1 = 6.9 for the zone, 10 -
        // 0.5 = 9.5 for the wall and 3 - 0.5 = 2.5 for the player. Expected distances in the tests
        // that share this row come from these numbers, so moving a shape means changing them too.
        Capsule("enemy", new Vector3(0, 0, 5), 0.5f, 2f, SubCharacter);
        Box("zone", new Vector3(0, 0, 7), new Vector3(2, 2, 0.2f), Level, trigger: true);
        Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1), Level);
        Box("player", new Vector3(0, 0, 3), new Vector3(1, 2, 1), Player);
    }

    /// <summary>
    /// The limits 9.4 and 9.6 bracket the wall's face at 9.5, showing that the distance limit cuts
    /// off a hit just beyond it. No case expects the zone, because the cast leaves triggers out
    /// unless told otherwise.
    /// </summary>
    public static TheoryData<string, float, string?, float> MaskCases => new()
    {
        // mask, max distance, expected collider, expected distance
        { "all", float.PositiveInfinity, "player", 2.5f },
        { "level", float.PositiveInfinity, "wall", 9.5f },
        { "shoot", float.PositiveInfinity, "enemy", 4.5f },
        { "not-player", float.PositiveInfinity, "enemy", 4.5f },
        { "level", 9.4f, null, 0f },
        { "level", 9.6f, "wall", 9.5f },
        { "none", float.PositiveInfinity, null, 0f },
    };

    /// <summary>
    /// The static case table can be read before a test instance has registered the layer names, so
    /// it carries words and the lookup waits until the test runs. An unlisted word, "none"
    /// included, gives the empty mask 0, so a misspelt one would show up as a miss.
    /// </summary>
    private static int Mask(string name) => name switch
    {
        "all" => P.AllLayers,
        "level" => LayerMask.GetMask("Level"),
        "shoot" => LayerMask.GetMask("Level", "SubCharacter"),
        "not-player" => ~LayerMask.GetMask("Player"),
        _ => 0,
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Raycast_FiltersByMask_AndReportsNearestDistance(string mask, float maxDistance, string? expected, float distance)
    {
        BuildRow();
        bool hit = P.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, maxDistance, Mask(mask));
        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider.Name);
            Assert.Equal(distance, info.Distance, 3);
            // The ray starts at zero along unit Z, so the hit point's z equals the distance. The
            // normal faces back towards the ray's origin.
            Assert.Equal(new Vector3(0, 0, distance), info.Point);
            Assert.Equal(-Vector3.UnitZ, info.Normal);
            Assert.Same(info.Collider.Transform, info.Transform);
            // Nothing in the row has a Rigidbody, so the hit must report none.
            Assert.Null(info.Rigidbody);
        }
    }

    [Fact]
    public void Triggers_AreHitOnlyWhenAskedFor()
    {
        BuildRow();
        int level = LayerMask.GetMask("Level");
        // Starting at z 6 puts the enemy behind the ray and leaves the zone ahead of the wall.
        // Both are on Level, so the mask admits both and only the trigger argument changes the
        // answer.
        Assert.True(P.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var plain, 100f, level));
        Assert.Equal("wall", plain.Collider.Name);
        Assert.True(P.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var withTriggers, 100f, level, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", withTriggers.Collider.Name);
    }

    [Fact]
    public void RayStartingInsideACollider_PassesThroughIt_AndHitsTheNextOne()
    {
        // The room spans -1 to 1 around the ray's start, so its only surface ahead is an exit face
        // at z 1. That must not count, leaving the far box at 5 - 0.5 = 4.5.
        Box("room", Vector3.Zero, new Vector3(2, 2, 2));
        Box("far", new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // Backwards there is only the room's own exit face, so the ray finds nothing.
        Assert.False(P.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The raised capsule spans y 0 to 1.8 and its straight side ends at y 1.4, where the full
    /// radius still applies: from z -2 the surface is 2 - 0.4 = 1.6 away. Starting at z 0.3999 is
    /// inside by 0.0001, and the far face is then 4.5 - 0.3999, which rounds to 4.1. The head
    /// sphere from z -2 gives 2 - 0.2 = 1.8.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float> FromInsideCases => new()
    {
        // capsule kind, ray origin, direction, expected hit, distance; the fighter stands at the origin, 1.8 tall, radius 0.4.
        { "centred", new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, "far", 4.5f },            // an eye inside its own capsule
        { "raised", new Vector3(0f, 1.4f, 0f), Vector3.UnitZ, "far", 4.5f },             // the same, capsule off the body's origin
        { "raised", new Vector3(0f, 1.4f, -2f), Vector3.UnitZ, "fighter", 1.6f },        // from outside it is hit
        { "raised", new Vector3(0f, 1.4f, 0.3999f), Vector3.UnitZ, "far", 4.1f },        // just inside the surface: the general cast decides
        { "head", new Vector3(0f, 1.7f, 0f), Vector3.UnitZ, "far", 4.5f },               // inside a head sphere on a child
        { "head", new Vector3(0f, 1.7f, -2f), Vector3.UnitZ, "head", 1.8f },
    };

    [Theory]
    [MemberData(nameof(FromInsideCases))]
    public void RayStartingInsideAFightersShapes_PassesThrough_AndOneFromOutsideHitsThem(string kind, Vector3 origin, Vector3 direction, string? expected, float distance)
    {
        Box("far", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 1f));
        var fighter = new GameObject("fighter");
        // Kinematic, so gravity can't shift the fighter during the tick and spoil the distances.
        fighter.AddComponent<Rigidbody>().IsKinematic = true;
        if (kind == "head")
        {
            var head = new GameObject("head");
            // The sphere is on the child while the Rigidbody is on the parent, so a hit must name
            // "head", the collider's own object, and not "fighter".
            head.Transform.SetParent(fighter.Transform, worldPositionStays: false);
            head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        else
        {
            var capsule = fighter.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = kind == "raised" ? new Vector3(0f, 0.9f, 0f) : Vector3.Zero;
        }
        Runtime.Tick();
        bool hit = P.Raycast(origin, direction, out var info, 100f);
        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal((expected, distance), (info.Collider.Name, MathF.Round(info.Distance, 3)));
        }
    }

    [Fact]
    public void RaycastAll_ReturnsEveryHitNearestFirst()
    {
        BuildRow();
        var hits = P.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        // The player is built last but stands nearest, so this order can only come from sorting by
        // distance, not from creation order.
        Assert.Equal(new[] { "player", "enemy", "zone", "wall" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 2.5f, 4.5f, 6.9f, 9.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void DestroyedOrDisabledCollider_IsNoLongerHit()
    {
        var wall = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(P.Raycast(ray));

        // Disabling the component and deactivating its object are tried in turn, and each must
        // take effect, and be undone, by the very next cast without a tick.
        wall.Enabled = false;
        Assert.False(P.Raycast(ray));
        wall.Enabled = true;
        Assert.True(P.Raycast(ray));
        wall.GameObject.SetActive(false);
        Assert.False(P.Raycast(ray));
        wall.GameObject.SetActive(true);
        Assert.True(P.Raycast(ray));

        EngineObject.Destroy(wall.GameObject);
        Assert.True(P.Raycast(ray)); // destruction waits for the end of the frame
        Runtime.Tick();
        Assert.False(P.Raycast(ray));
    }

    [Fact]
    public void MovedAndScaledColliders_AreHitWhereTheyStandNow()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        // The move comes after the collider was created and no tick follows, so a cast still using
        // the old place would report 4.5 instead of 8 - 0.5 = 7.5.
        box.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        Assert.Equal(7.5f, moved.Distance, 3);

        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 1, 4);
        var child = new GameObject("scaled");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The parent's z scale of 4 carries local z 1.25 to world z 5 and stretches the box's half
        // depth from 0.5 to 2. At y 3 the ray passes well above the first box, so only the scaled
        // one can answer.
        child.Transform.LocalPosition = new Vector3(0, 3, 1.25f);
        var scaled = child.AddComponent<BoxCollider>();
        Assert.True(P.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("scaled", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 3); // 5 - 4 * 0.5
        Assert.Equal(new Vector3(1, 1, 4), scaled.Bounds.Size);
    }

    /// <summary>
    /// Moves its target and casts twice within one Update, so the second cast must notice a move
    /// made after the first. Target has to be assigned before the first tick; a miss is recorded as
    /// -1, which no real distance can equal.
    /// </summary>
    private sealed class MoveThenCast : MonoBehaviour
    {
        public Transform Target = null!;
        public readonly List<float> Distances = new();

        protected internal override void Update()
        {
            Target.Position += new Vector3(0f, 0f, 1f);
            Distances.Add(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) ? hit.Distance : -1f);
            Target.Position += new Vector3(0f, 0f, 1f);
            Distances.Add(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit) ? hit.Distance : -1f);
        }
    }

    [Fact]
    public void BodiesMovedEarlierInTheFrame_AreHitWhereTheyStandAtEachCast()
    {
        // A static box moved twice in one update, each move followed by a cast.
        var box = Box("box", new Vector3(0f, 0f, 5f), Vector3.One);
        var mover = new GameObject("mover").AddComponent<MoveThenCast>();
        mover.Target = box.Transform;
        Runtime.Tick();
        // The box goes from z 5 to 6 and then 7, and its near face is half a unit closer each
        // time.
        Assert.Equal(new[] { 5.5f, 6.5f }, mover.Distances.Select(d => MathF.Round(d, 3)));
        // Removed at once, since a later tick would run its Update again on a box that has been
        // destroyed by then.
        EngineObject.DestroyImmediate(mover.GameObject);

        // A static box carried by its parent, which alone moves.
        var carrier = new GameObject("carrier");
        // Keeping the world position leaves the box at z 7 when it is attached. The carrier's move
        // to -3 then brings it to 4, with its face at 3.5, although its own local position never
        // changed.
        box.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        carrier.Transform.Position = new Vector3(0f, 0f, -3f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var carried));
        Assert.Equal(3.5f, carried.Distance, 3);

        // A head collider on a child of a kinematic body: only the child moves, as a bone would.
        EngineObject.DestroyImmediate(carrier);
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0f, 0f, 20f);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var head = new GameObject("head");
        head.Transform.SetParent(body.Transform, worldPositionStays: false);
        head.AddComponent<SphereCollider>().Radius = 0.25f;
        Runtime.Tick();
        // The tick saw the head at z 20 with its body. This moves only the child, to world z 10,
        // so the sphere's near side is at 10 - 0.25 = 9.75.
        head.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var bone));
        Assert.Equal("head", bone.Collider.Name);
        Assert.Equal(9.75f, bone.Distance, 3);
    }

    [Fact]
    public void MovedBodies_AreNeverHitWhereTheyStood_AndRaceFairlyWithWhatStaysPut()
    {
        // The tree takes moved bodies in late; casts must see each one only where it stands now.
        Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), Level);
        var body = new GameObject("body") { Layer = SubCharacter };
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>();
        // A frame passes with the body at z 5, so the positions set below are all moves made since
        // then, with no tick until the end of the test.
        Runtime.Tick();
        // The third and fourth cases share a position: the body is nearer at 7.5, but a Level mask
        // must skip it and still reach the wall at 9.5.
        var cases = new (Vector3 At, int Mask, string Expected, float Distance)[]
        {
            (new Vector3(3f, 0f, 5f), P.AllLayers, "wall", 9.5f),   // stepped aside: the old place is empty
            (new Vector3(0f, 0f, 12f), P.AllLayers, "wall", 9.5f),  // behind the wall
            (new Vector3(0f, 0f, 8f), P.AllLayers, "body", 7.5f),   // in front of it
            (new Vector3(0f, 0f, 8f), LayerMask.GetMask("Level"), "wall", 9.5f),
            (new Vector3(0f, 0f, 2f), P.AllLayers, "body", 1.5f),
        };
        foreach (var (at, mask, expected, distance) in cases)
        {
            body.Transform.Position = at;
            Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask), $"at {at}");
            Assert.Equal((expected, distance), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        }
        // A late body whose shape grows (a crouch ending) is hit by what its old box would miss.
        body.Transform.Position = new Vector3(0f, 0f, 8f);
        // At y 2.5 the ray clears both the body's box, which reaches 0.5, and the wall, which
        // reaches 2. Once the box is 6 high it reaches 3, and the same ray meets it at 7.5.
        Assert.False(P.Raycast(new Vector3(0f, 2.5f, 0f), Vector3.UnitZ, out _, 9f));
        body.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 6f, 1f);
        Assert.True(P.Raycast(new Vector3(0f, 2.5f, 0f), Vector3.UnitZ, out var grown, 9f));
        Assert.Equal(("body", 7.5f), (grown.Collider.Name, MathF.Round(grown.Distance, 3)));
        body.GetComponent<BoxCollider>()!.Size = Vector3.One;
        body.Transform.Position = new Vector3(0f, 0f, 6f);
        // A sphere stops when its front touches, so the distance is the face at 5.5 less the
        // radius: 5.25.
        Assert.True(P.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var swept, 100f));
        Assert.Equal(("body", 5.25f), (swept.Collider.Name, MathF.Round(swept.Distance, 2)));
        // Now a tick does follow the move, and the cast after it must agree with the new place as
        // well: 3 - 0.5 = 2.5.
        body.Transform.Position = new Vector3(0f, 0f, 3f);
        Runtime.Tick();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var stepped));
        Assert.Equal(("body", 2.5f), (stepped.Collider.Name, MathF.Round(stepped.Distance, 3)));
    }

    [Fact]
    public void MovedBody_DestroyedBeforeTheTreeCatchesUp_IsLetGo()
    {
        // Nothing here is simulated, so no step takes the tree up to date and clears its late bodies.
        var gone = MoveAndDestroyKinematicBody();
        // The tick carries out the pending destruction. The second collection picks up objects
        // that a finalizer kept alive through the first, so a target still alive afterwards is
        // being held by a reference somewhere.
        Runtime.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
    }

    /// <summary>
    /// Inlining could leave the body's local variable alive in the caller's frame and keep the
    /// object from being collected. A separate frame is gone before the collection starts, and only
    /// the weak reference comes out of it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference MoveAndDestroyKinematicBody()
    {
        var body = new GameObject("body") { Layer = SubCharacter };
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>();
        Runtime.Tick();
        body.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        // Takes effect at the caller's next tick, so the body is still a moved, unticked one when
        // it is marked for destruction.
        EngineObject.Destroy(body);
        return new WeakReference(body);
    }

    [Fact]
    public void CapsuleHeightChange_AtRunTime_ChangesWhatRaysHit()
    {
        var capsule = Capsule("body", Vector3.Zero, 0.3f, 2f, SubCharacter);
        // The standing capsule spans y -1 to 1, so a ray at 0.8 meets its upper cap, and one
        // dropped from y 5 travels 4 to the top.
        var headHeight = new Ray(new Vector3(-5, 0.8f, 0), Vector3.UnitX);
        Assert.True(P.Raycast(headHeight));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var top));
        Assert.Equal(4f, top.Distance, 3);

        // Crouch: shorter, centre lowered so the feet stay put.
        capsule.Height = 1.2f;
        // Half of 1.2 around y -0.4 spans -1 to 0.2: the feet stay at -1, the ray at 0.8 passes
        // overhead, and the drop from y 5 grows to 4.8.
        capsule.Center = new Vector3(0, -0.4f, 0);
        Assert.False(P.Raycast(headHeight));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out top));
        Assert.Equal(4.8f, top.Distance, 3);
        Assert.Equal(-1f, capsule.Bounds.Min.Y, 3);
        Assert.Equal(0.2f, capsule.Bounds.Max.Y, 3);

        // Standing up again in one call, as the crouch ability does.
        capsule.SetHeightAndCenter(2f, Vector3.Zero);
        Assert.True(P.Raycast(headHeight));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out top));
        Assert.Equal(4f, top.Distance, 3);
    }

    [Fact]
    public void ClosestPoint_LiesOnTheSurface_OrIsThePointWhenInside()
    {
        var box = Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        // Only x lies outside the box's range of -1 to 1, so it is clamped to 1 while y keeps its
        // 0.5. A point already inside comes back unchanged.
        Assert.Equal(new Vector3(1, 0.5f, 0), box.ClosestPoint(new Vector3(3, 0.5f, 0)));
        Assert.Equal(new Vector3(0.5f, 0, 0), box.ClosestPoint(new Vector3(0.5f, 0, 0)));
        var capsule = Capsule("cap", new Vector3(10, 0, 0), 0.5f, 2f);
        var p = capsule.ClosestPoint(new Vector3(10, 5, 0));
        // Half the height of 2 puts the capsule's tip at y 1. The ball below has its lowest point
        // at 10 - 1 = 9, the part nearest the origin.
        Assert.Equal(1f, p.Y, 4);
        var (sphere, _) = Ball("ball", new Vector3(0, 10, 0), 1f);
        Assert.Equal(9f, sphere.ClosestPoint(Vector3.Zero).Y, 4);
    }

    [Fact]
    public void LayerChangedAtRunTime_AppliesToTheNextCast_AndLinecastAndOverlapUseTheSameRules()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One, Level);
        int level = LayerMask.GetMask("Level");
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, level));
        box.GameObject.Layer = SubCharacter;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, level));
        box.GameObject.Layer = 2; // "Ignore Raycast" is left out of the default mask
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers));

        // The segment's end is also its limit: the face at 4.5 is reached on the way to z 6 but
        // not on the way to z 4. Distance is in world units, not a fraction of the segment.
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 6), out var hit, P.AllLayers));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(0, 0, 4), out _, P.AllLayers));

        // A radius of 1 from z 3.6 reaches 4.6, past the face at 4.5, while from 3.4 it reaches
        // only 4.4. The box is still on layer 2 here, so the overlap's default mask includes the
        // layer that the raycast's default leaves out.
        Assert.Equal(new[] { box }, P.OverlapSphere(new Vector3(0, 0, 3.6f), 1f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 3.4f), 1f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 3.6f), 1f, LayerMask.GetMask("Level")));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereTouches_AndIgnoresWhatItStartsIn()
    {
        Box("start", Vector3.Zero, new Vector3(1, 1, 1));
        Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), Level);
        // The sphere begins inside the start box, which must be ignored. Its centre can travel to
        // 4.5 - 0.5 = 4 before touching the wall, while the contact point lies on the face at 4.5,
        // so a limit of 3.9 falls just short.
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f));
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 100f, LayerMask.GetMask("Player")));
    }
}
