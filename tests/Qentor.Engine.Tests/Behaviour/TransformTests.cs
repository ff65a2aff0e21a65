/*
 * Checks the rotation helpers, the local matrix, parent and child placement, and the active state
 * that objects take from their ancestors. Expected values are worked out by hand for simple
 * quarter turns, or computed a second, plainer way and compared. Positions are compared by
 * distance with a small tolerance, while the matrix and heading tests ask for exact results.
 * Forward is +Z, up is +Y, and a yaw of 90 degrees turns forward to +X and right to -Z, which
 * explains most of the numbers in the hierarchy tests.
 */
namespace Qentor.Engine.Tests.Behaviour;

public sealed class TransformTests : RuntimeTest
{
    /// <summary>
    /// The distance must be strictly under the tolerance, and a NaN in the result fails too, since
    /// a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right: forward becomes +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down: forward becomes -Y
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]  // pitch up
    public void Euler_FollowsEngineAxes(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), QuaternionMath.Forward(QuaternionMath.Euler(x, y, z)));

    /// <summary>
    /// The first check accepts different angles that make the same rotation; the second wants the
    /// very numbers back. That works because the angles lie from 0 up to 360 and the pitches stay
    /// within 90 degrees of level, as 350 does by standing for -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 0f, 270f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = QuaternionMath.Euler(x, y, z);
        var back = QuaternionMath.ToEuler(q);
        Assert.True(QuaternionMath.Angle(q, QuaternionMath.Euler(back)) < 0.01f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    // Matrices feed physics and aim: the one-step local matrix must equal the product bit for bit,
    // negative zeros, negative and zero scales included, or seeded matches drift.
    [Fact]
    public void LocalMatrix_IsTheScaleRotationTranslationProduct_BitForBit()
    {
        // A fixed seed gives the same 2000 cases on each run with the same generator, so a failure
        // can be repeated. The helper R returns values from -10 up to 10.
        var rng = new System.Random(7);
        float R() => (float)(rng.NextDouble() * 20 - 10);
        var cases = new List<(Vector3 P, Quaternion Q, Vector3 S)>
        {
            (Vector3.Zero, Quaternion.Identity, Vector3.One),
            (new Vector3(-0f, -0f, -0f), new Quaternion(-0f, -0f, -0f, 1f), new Vector3(-1f, 1f, -0f)),
            (new Vector3(1e-30f, -3e7f, 0.1f), Quaternion.Normalize(new Quaternion(0f, -1f, 0f, 1f)), new Vector3(0f, -2f, 1e-20f)),
            (new Vector3(5f, -0f, 2f), new Quaternion(0f, 0f, 0f, -1f), new Vector3(3f, 3f, 3f)),
            (new Vector3(1f, 2f, 3f), new Quaternion(1f, 0f, 0f, 0f), new Vector3(-0.5f, 2f, 1f)),
        };
        for (int i = 0; i < 2000; i++)
        {
            cases.Add((new Vector3(R(), R(), R()), Quaternion.Normalize(new Quaternion(R(), R(), R(), R())), new Vector3(R(), R(), R())));
        }
        foreach (var (p, q, sc) in cases)
        {
            // System.Numerics multiplies row vectors from the left, so the product reads in the
            // order applied: scale, then rotation, then translation.
            var product = Matrix4x4.CreateScale(sc) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            var direct = Transform.LocalMatrix(p, q, sc);
            // Entry e is row e / 4 and column e % 4, so entry 13 is row 3, column 1, the Y of the
            // translation. Bits are compared because == takes 0 and -0 for equal.
            for (int e = 0; e < 16; e++)
            {
                Assert.True(BitConverter.SingleToInt32Bits(product[e / 4, e % 4]) == BitConverter.SingleToInt32Bits(direct[e / 4, e % 4]),
                    $"entry {e} of {p} {q} {sc}: {product[e / 4, e % 4]} against {direct[e / 4, e % 4]}");
            }
        }
    }

    [Fact]
    public void Euler_RollIsAppliedBeforePitchAndYaw()
    {
        // Roll 90 tips the right axis onto up; yaw then leaves it there.
        var q = QuaternionMath.Euler(0f, 90f, 90f);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Hierarchy_WorldAndLocal_WithAndWithoutKeepingWorldPlacement()
    {
        // The parent stands at X 10, turned a quarter to the right and doubled in size. The child
        // lies 2 along world Z from it; local X points to world -Z, so the offset becomes -1 on
        // local X after halving.
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = QuaternionMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("c").Transform;
        child.Position = new Vector3(10, 0, 2);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Position);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // Without keeping its world placement, the local (0, 0, 1) is read under the parent:
        // doubled to 2, turned to +X and added to X 10, which gives 12.
        Near(new Vector3(12, 0, 0), other.Position);
        Near(new Vector3(1, 0, 0), other.Forward);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), other.Position);
        Near(new Vector3(0, 5, 0) + new Vector3(2, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(2, 5, 0)));
        // A direction is turned but not scaled, so it keeps length 1. A vector is scaled as well
        // and comes out with length 2, and neither takes the parent's position.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void WorldPlacement_UnderAParent_FollowsEveryMoveOfItsAncestors()
    {
        var root = new GameObject("r").Transform;
        var parent = new GameObject("p").Transform;
        parent.SetParent(root, worldPositionStays: false);
        parent.LocalPosition = new Vector3(1, 0, 0);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);

        // The parent stands at X 1, so world (0, 0, 3) is local (-1, 0, 3). Setting a world
        // position has to go through the parent's inverse, which an outdated inverse would get
        // wrong.
        child.Position = new Vector3(0, 0, 3);
        Near(new Vector3(-1, 0, 3), child.LocalPosition);
        // Each move of an ancestor changes what the parent's inverse must be, asked for again at once.
        root.Position = new Vector3(0, 4, 0);
        // The root has gone up by 4, two levels above the child, so the same world point now needs
        // a local Y of -4.
        child.Position = new Vector3(0, 0, 3);
        Near(new Vector3(-1, -4, 3), child.LocalPosition);
        root.Rotation = QuaternionMath.Euler(0, 90, 0);
        child.Position = new Vector3(0, 0, 3);
        Near(new Vector3(0, 0, 3), child.Position);
        Near(new Vector3(0, 0, 3), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(0, 0, 3))));
        parent.LocalScale = new Vector3(2, 2, 2);
        // With the root's quarter turn, world -Z is the parent's local +X, and the scale of 2
        // halves the length to 0.5.
        Near(new Vector3(0.5f, 0, 0), parent.InverseTransformVector(new Vector3(0, 0, -1)));
    }

    [Fact]
    public void HeadingTurn_AnswersAsRotateTowards_ForEveryAskingAndItsRepeats()
    {
        // One instance serves the whole test, so an answer kept from an earlier question would
        // show up when the rotation, heading or step changes. The headings include a straight
        // repeat and a pair that differs only in the sign of a zero.
        var turn = new HeadingTurn();
        var current = Quaternion.Identity;
        var headings = new[] { Vector3.UnitX, Vector3.UnitX, new Vector3(0f, 0f, -1f), new Vector3(-0f, 0f, -1f), Vector3.Normalize(new Vector3(1f, 0f, 1f)) };
        // The steps cover a repeat, no turn at all, and 400 degrees, which is more than a full
        // circle and so must end on the target without passing it.
        foreach (float step in new[] { 30f, 30f, 0f, 400f })
        {
            foreach (var heading in headings)
            {
                for (int repeat = 0; repeat < 2; repeat++)
                {
                    var expected = QuaternionMath.RotateTowards(current, QuaternionMath.LookRotation(heading), step);
                    var got = turn.Towards(current, heading, step);
                    Assert.Equal(expected, got);
                    // The bits of W also tell 0 from -0, which an equality check on the value can
                    // let through.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected.W), BitConverter.SingleToInt32Bits(got.W));
                }
                // Moving on from the last answer gives the next heading a new starting rotation,
                // while the two repeats above ask from the same one.
                current = turn.Towards(current, heading, step);
            }
        }
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUp()
    {
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(3, 0, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(45f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsAncestors()
    {
        // The child's own flag stays set when its parent is switched off; only the combined state
        // changes. That is why it comes back with the parent without a call on the child.
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
    }
}
