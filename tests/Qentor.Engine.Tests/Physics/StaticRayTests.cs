using P = Qentor.Engine.Physics;

namespace Qentor.Engine.Tests.Physics;

/// <summary>
/// Casts answer for static colliders from flat arrays and for the other bodies in the tree one by
/// one; the answer must be the tree's to the bit, whatever came, went or moved since the last cast.
/// </summary>
public sealed class StaticRayTests : PhysicsTest
{
    private readonly System.Random rng = new(5);

    // Rays from around the scene towards it, through seams and along faces, every mask and trigger choice.
    private int CompareWithTree(string stage)
    {
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var origin = new Vector3(R(12f), R(4f) + 1f, R(12f));
            var target = new Vector3(R(6f), R(2f), R(6f));
            if (i % 5 == 0)
            {
                // Grazing the seam between the two floor slabs and the face of the crate.
                target = new Vector3(0f, i % 2 == 0 ? 0f : 0.5f, R(3f));
            }
            var direction = target - origin;
            if (i % 7 == 0)
            {
                direction.Y = 0f;
            }
            float max = i % 3 == 0 ? float.PositiveInfinity : 2f + (float)rng.NextDouble() * 20f;
            int mask = (i % 4) switch { 0 => P.AllLayers, 1 => LayerMask.GetMask("Level"), 2 => ~LayerMask.GetMask("Player"), _ => P.DefaultRaycastLayers };
            bool triggers = i % 6 == 0;
            bool flat = PhysicsWorld.Current.Raycast(origin, direction, max, mask, triggers, out var a);
            bool tree = PhysicsWorld.Current.RaycastThroughTree(origin, direction, max, mask, triggers, out var b);
            Assert.True(flat == tree && (!flat || (a.Collider == b.Collider && Same(a.Distance, b.Distance) && Same(a.Normal.X, b.Normal.X)
                && Same(a.Normal.Y, b.Normal.Y) && Same(a.Normal.Z, b.Normal.Z))),
                $"{stage}, ray {i} from {origin} along {direction} max {max} mask {mask:x} triggers {triggers}: "
                + $"flat {(flat ? $"{a.Collider.Name} {a.Distance:R} {a.Normal}" : "none")}, tree {(tree ? $"{b.Collider.Name} {b.Distance:R} {b.Normal}" : "none")}");
            hits += flat ? 1 : 0;
        }
        return hits;
    }

    private float R(float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

    [Fact]
    public void Casts_AnswerAsTheTree_AsBodiesComeGoAndMove()
    {
        // Two floor slabs meeting in a seam (rays down it tie), a turned crate, a pillar, a trigger.
        Box("slab a", new Vector3(-2f, -0.5f, 0f), new Vector3(4f, 1f, 8f), Level);
        var slab = Box("slab b", new Vector3(2f, -0.5f, 0f), new Vector3(4f, 1f, 8f), Level);
        var crate = Box("crate", new Vector3(1f, 0.5f, 1f), Vector3.One, Level);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0f);
        Capsule("pillar", new Vector3(-3f, 1f, -2f), 0.4f, 2f, Level);
        var zone = Box("zone", new Vector3(0f, 1f, -3f), new Vector3(3f, 2f, 1f), Level, trigger: true);
        // Bodies that stay in the tree: a kinematic box that stands still and a falling ball.
        var still = new GameObject("still") { Layer = SubCharacter };
        still.Transform.Position = new Vector3(-1f, 1f, 3f);
        still.AddComponent<Rigidbody>().IsKinematic = true;
        still.AddComponent<BoxCollider>();
        var (ball, _) = Ball("ball", new Vector3(2f, 3f, -1f), 0.5f);
        ball.GameObject.Layer = SubCharacter;
        var mover = Box("mover", new Vector3(3f, 0.5f, 3f), Vector3.One, Player);
        var moverBody = mover.GameObject.AddComponent<Rigidbody>();
        moverBody.IsKinematic = true;
        Runtime.Tick();
        int hits = CompareWithTree("at rest");

        // A character walking (late in the tree), the ball falling, a static crate moved by hand.
        for (int frame = 0; frame < 5; frame++)
        {
            mover.Transform.Position += new Vector3(-0.7f, 0f, -0.4f);
            Runtime.Tick();
        }
        crate.Transform.Position = new Vector3(-1f, 0.5f, -1f);
        hits += CompareWithTree("crate moved, not yet in the tree");
        Runtime.Tick();
        hits += CompareWithTree("crate caught up");

        // Gone and come: a slab disabled, a new wall, the trigger no longer a trigger.
        Box("wall", new Vector3(0f, 1f, 5f), new Vector3(8f, 2f, 0.3f), Level);
        slab.GameObject.SetActive(false);
        zone.IsTrigger = false;
        hits += CompareWithTree("changed");
        Assert.True(hits > 4000, $"{hits} hits");
    }

    [Fact]
    public void Casts_AnswerAsTheTree_OverALevelOfManyGroupsOfBoxes()
    {
        // 71 boxes: groups of eight spread over the level, a partly filled last group, and more
        // groups than one eight-wide test of them holds; endless rays reach the padding past them.
        for (int i = 0; i < 71; i++)
        {
            var box = Box($"block {i}", new Vector3(i % 9 * 2.6f - 10f, (i % 3) * 0.6f, i / 9 * 2.6f - 10f), new Vector3(1.2f, 0.8f + i % 4 * 0.3f, 1.2f), Level);
            if (i % 5 == 0)
            {
                box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0f, 0f);
            }
        }
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), Level);
        Runtime.Tick();
        Assert.True(CompareWithTree("many boxes") > 2000);
    }

    [Fact]
    public void FlatArrays_AreBuiltOnceForAStillLevel_WhileBodiesMoveAndComeAndGo()
    {
        for (int i = 0; i < 20; i++)
        {
            Box($"wall {i}", new Vector3(i, 0f, 10f), Vector3.One, Level);
        }
        var mover = new GameObject("mover") { Layer = SubCharacter };
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<BoxCollider>();
        Runtime.Tick();
        P.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        int builds = PhysicsWorld.Current.FlatBuilds;
        for (int frame = 0; frame < 10; frame++)
        {
            mover.Transform.Position = new Vector3(frame, 0f, 5f);
            var piece = new GameObject("piece");
            piece.AddComponent<Rigidbody>();
            piece.AddComponent<SphereCollider>();
            Runtime.Tick();
            Assert.True(P.Raycast(new Vector3(frame, 0f, 0f), Vector3.UnitZ, out var hit));
            Assert.Equal("mover", hit.Collider.Name);
            EngineObject.Destroy(piece);
        }
        Assert.Equal(builds, PhysicsWorld.Current.FlatBuilds);
    }
}
