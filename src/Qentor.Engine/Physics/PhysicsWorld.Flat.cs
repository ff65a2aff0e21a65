using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Qentor.Engine;

internal sealed partial class PhysicsWorld
{
    // Ray casts answer for the bodies in the tree without walking it. The static colliders (the
    // level) lie in flat arrays of boxes tested eight at a time; the few other bodies in the tree
    // (simulated pieces, kinematic bodies caught up, pinned triggers) are tested one by one. Only
    // boxes the ray may reach go to the shape's own exact cast, nearest box first, so the answer is
    // the tree's: the nearest hit under the same filters, strictly inside the distance. The tree
    // would break a tie between two shapes by its own walking order: a tie asks the tree.
    // (A shape the ray hits before the tree's box for it begins would differ too: within rounding of a box's face.)
    private const int Lanes = 8;

    private bool flatStale = true;
    private int flatCount;
    private float[] flatMinX = [], flatMinY = [], flatMinZ = [], flatMaxX = [], flatMaxY = [], flatMaxZ = [];
    private RigidBodyShape?[] flatShapes = [];
    private Collider?[] flatColliders = [];
    private PhysicsBody?[] flatBodies = [];

    // Each eight boxes' bounds, themselves in groups of eight: a ray tests the groups first and only
    // the boxes of groups it may reach. A box's slab entry is never before its group's nor its exit
    // after (the rounding is monotonic), so no box the flat test would pass is left out, and the
    // candidates come in the same order as from the flat test.
    private int groupCount;
    private float[] groupMinX = [], groupMinY = [], groupMinZ = [], groupMaxX = [], groupMaxY = [], groupMaxZ = [];
    private readonly List<PhysicsBody> looseBodies = new();

    // This cast's boxes the ray may reach: their entry distance and which shape.
    private float[] candidateEnter = new float[64];
    private int[] candidateIndex = new int[64];
    private RigidBodyShape?[] candidateLoose = new RigidBodyShape?[64];
    private int candidateCount;

    /// <summary>How many times the flat arrays were built, for tests that check they are not rebuilt every cast.</summary>
    internal int FlatBuilds { get; private set; }

    /// <summary>Set when a static body or one of its shapes came or went, or its proxies moved.</summary>
    private void StaticsChanged() => flatStale = true;

    private static bool IsStatic(PhysicsBody body) => body.Owner is null && !body.Pinned;

    // Bodies of rigidbodies are loose from the start; a collider's own body once it turns out a pinned trigger.
    private void AddLoose(PhysicsBody body)
    {
        if (!body.Loose)
        {
            body.Loose = true;
            looseBodies.Add(body);
        }
    }

    private void BodyLeft(PhysicsBody body)
    {
        if (body.Loose)
        {
            body.Loose = false;
            looseBodies.Remove(body);
        }
        else
        {
            StaticsChanged();
        }
    }

    private void BuildFlat()
    {
        flatStale = false;
        FlatBuilds++;
        int count = 0;
        foreach (var body in bodies)
        {
            if (IsStatic(body))
            {
                count += body.Colliders.Count;
            }
        }
        int padded = (count + Lanes - 1) / Lanes * Lanes;
        if (flatMinX.Length < padded)
        {
            int size = Math.Max(padded, flatMinX.Length * 2);
            flatMinX = new float[size];
            flatMinY = new float[size];
            flatMinZ = new float[size];
            flatMaxX = new float[size];
            flatMaxY = new float[size];
            flatMaxZ = new float[size];
            flatShapes = new RigidBodyShape?[size];
            flatColliders = new Collider?[size];
            flatBodies = new PhysicsBody?[size];
        }
        int i = 0;
        foreach (var body in bodies)
        {
            if (!IsStatic(body))
            {
                continue;
            }
            foreach (var c in body.Colliders)
            {
                if (c.Shape is not { } shape)
                {
                    // Never reaches a shape test: the padding's box is where no ray gets.
                    Pad(i++);
                    continue;
                }
                shape.CalculateBoundingBox(body.Jitter.Data.Orientation, body.Jitter.Data.Position, out var box);
                var (min, max) = Widened(box.Min, box.Max);
                flatMinX[i] = min.X;
                flatMinY[i] = min.Y;
                flatMinZ[i] = min.Z;
                flatMaxX[i] = max.X;
                flatMaxY[i] = max.Y;
                flatMaxZ[i] = max.Z;
                flatShapes[i] = shape;
                flatColliders[i] = c;
                flatBodies[i] = body;
                i++;
            }
        }
        for (; i < padded; i++)
        {
            Pad(i);
        }
        flatCount = padded;
        BuildGroups();
    }

    private void BuildGroups()
    {
        int groups = flatCount / Lanes;
        int padded = Math.Max(Lanes, (groups + Lanes - 1) / Lanes * Lanes);
        if (groupMinX.Length < padded)
        {
            groupMinX = new float[padded];
            groupMinY = new float[padded];
            groupMinZ = new float[padded];
            groupMaxX = new float[padded];
            groupMaxY = new float[padded];
            groupMaxZ = new float[padded];
        }
        for (int g = 0; g < padded; g++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = g * Lanes; g < groups && i < (g + 1) * Lanes; i++)
            {
                if (flatShapes[i] is null)
                {
                    continue;
                }
                min = Vector3.Min(min, new Vector3(flatMinX[i], flatMinY[i], flatMinZ[i]));
                max = Vector3.Max(max, new Vector3(flatMaxX[i], flatMaxY[i], flatMaxZ[i]));
            }
            if (min.X > max.X)
            {
                // A group of padding only, or past the last: where no ray gets, as the padding's boxes.
                min = max = new Vector3(float.MaxValue);
            }
            groupMinX[g] = min.X;
            groupMinY[g] = min.Y;
            groupMinZ[g] = min.Z;
            groupMaxX[g] = max.X;
            groupMaxY[g] = max.Y;
            groupMaxZ[g] = max.Z;
        }
        groupCount = padded;
    }

    // A ray along a face or through an edge meets the exact box only within rounding: the boxes
    // that choose which shapes to test are a little larger, and the tree's own box test decides.
    private static (Vector3 Min, Vector3 Max) Widened(Vector3 min, Vector3 max)
    {
        var margin = new Vector3(1e-3f) + 1e-5f * Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        return (min - margin, max + margin);
    }

    private void Pad(int i)
    {
        flatMinX[i] = flatMinY[i] = flatMinZ[i] = float.MaxValue;
        flatMaxX[i] = flatMaxY[i] = flatMaxZ[i] = float.MaxValue;
        flatShapes[i] = null;
        flatColliders[i] = null;
        flatBodies[i] = null;
    }

    /// <summary>
    /// The tree's answer for a ray: the nearest hit with a normal on a shape that passes the cast's
    /// mask and trigger filters and whose body is not late, strictly nearer than <paramref name="limit"/>
    /// (float.MaxValue for an endless ray).
    /// </summary>
    private bool RaycastTreeBodies(JVector origin, JVector direction, float limit, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        if (flatStale)
        {
            BuildFlat();
        }
        Vector3 o = origin;
        var inverse = new Vector3(FiniteInverse(direction.X), FiniteInverse(direction.Y), FiniteInverse(direction.Z));
        float boxLimit = limit * (1f + BoxSlack) + BoxSlack;
        candidateCount = 0;
        GatherFlat(o, inverse, boxLimit);
        GatherLoose(o, inverse, boxLimit);

        proxy = null;
        normal = JVector.Zero;
        lambda = limit;
        bool found = false, tie = false;
        while (candidateCount > 0)
        {
            int at = 0;
            float enter = candidateEnter[0];
            for (int k = 1; k < candidateCount; k++)
            {
                if (candidateEnter[k] < enter)
                {
                    enter = candidateEnter[k];
                    at = k;
                }
            }
            if (!(enter <= lambda * (1f + BoxSlack) + BoxSlack))
            {
                break;
            }
            int index = candidateIndex[at];
            var shape = index >= 0 ? flatShapes[index]! : candidateLoose[at]!;
            candidateCount--;
            candidateEnter[at] = candidateEnter[candidateCount];
            candidateIndex[at] = candidateIndex[candidateCount];
            candidateLoose[at] = candidateLoose[candidateCount];
            // A level box's collider is at hand; only a loose one is found through its shape.
            if (!Passes(index >= 0 ? flatColliders[index]! : ((IColliderShape)shape).Collider))
            {
                continue;
            }
            // The tree tests a shape only when the ray meets the box it holds for it, by its own
            // arithmetic; a ray grazing an edge can hit the shape yet miss that box.
            if (!world.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.RayIntersect(origin, direction, out _))
            {
                continue;
            }
            if (!shape.RayCast(origin, direction, out var n, out float l) || n.LengthSquared() <= 0f)
            {
                continue;
            }
            if (l < lambda)
            {
                found = true;
                tie = false;
                proxy = shape;
                normal = n;
                lambda = l;
            }
            else if (found && l == lambda)
            {
                tie = true;
            }
        }
        candidateCount = 0;
        if (tie)
        {
            found = limit == float.MaxValue
                ? world.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(origin, direction, limit, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        return found;
    }

    private bool Passes(Collider c)
    {
        return (queryMask & (1 << c.GameObject.Layer)) != 0
            && (queryTriggers || !c.IsTrigger)
            && c.Body is not { LateInTree: true };
    }

    // The late bodies' boxes (the fighters, moved since the tree last took them in) in the same
    // layout, widened, so one pass of eight at a time spares the one-by-one test of every late
    // body the ray cannot reach. It only ever passes more than that test, never fewer.
    private bool lateBoxesStale = true;
    private int lateBoxCount;
    private float[] lateMinX = new float[Lanes], lateMinY = new float[Lanes], lateMinZ = new float[Lanes];
    private float[] lateMaxX = new float[Lanes], lateMaxY = new float[Lanes], lateMaxZ = new float[Lanes];

    private void BuildLateBoxes()
    {
        lateBoxesStale = false;
        int count = Math.Min(lateInTree.Count, 64);
        int padded = Math.Max(Lanes, (count + Lanes - 1) / Lanes * Lanes);
        if (lateMinX.Length < padded)
        {
            lateMinX = new float[padded];
            lateMinY = new float[padded];
            lateMinZ = new float[padded];
            lateMaxX = new float[padded];
            lateMaxY = new float[padded];
            lateMaxZ = new float[padded];
        }
        for (int i = 0; i < padded; i++)
        {
            var (min, max) = i < count ? Widened(lateInTree[i].LateMin, lateInTree[i].LateMax) : (new Vector3(float.MaxValue), new Vector3(float.MaxValue));
            lateMinX[i] = min.X;
            lateMinY[i] = min.Y;
            lateMinZ[i] = min.Z;
            lateMaxX[i] = max.X;
            lateMaxY[i] = max.Y;
            lateMaxZ[i] = max.Z;
        }
        lateBoxCount = padded;
    }

    /// <summary>Bit i set: the first 64 late bodies' i-th may be reached within the limit.</summary>
    private ulong LateBodiesInReach(Vector3 o, Vector3 direction, float limit)
    {
        if (lateInTree.Count == 0)
        {
            return 0;
        }
        if (lateBoxesStale)
        {
            BuildLateBoxes();
        }
        var inverse = new Vector3(FiniteInverse(direction.X), FiniteInverse(direction.Y), FiniteInverse(direction.Z));
        ulong reach = 0;
        for (int i = 0; i < lateBoxCount; i += Lanes)
        {
            uint pass = SlabPass(i, o, inverse, limit, lateMinX, lateMinY, lateMinZ, lateMaxX, lateMaxY, lateMaxZ, out _);
            reach |= (ulong)pass << i;
        }
        return reach;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint SlabPass(int i, Vector3 o, Vector3 inverse, float boxLimit, float[] minX, float[] minY, float[] minZ, float[] maxX, float[] maxY, float[] maxZ, out Vector256<float> enter)
    {
        var x1 = (Vector256.LoadUnsafe(ref minX[i]) - Vector256.Create(o.X)) * Vector256.Create(inverse.X);
        var x2 = (Vector256.LoadUnsafe(ref maxX[i]) - Vector256.Create(o.X)) * Vector256.Create(inverse.X);
        var y1 = (Vector256.LoadUnsafe(ref minY[i]) - Vector256.Create(o.Y)) * Vector256.Create(inverse.Y);
        var y2 = (Vector256.LoadUnsafe(ref maxY[i]) - Vector256.Create(o.Y)) * Vector256.Create(inverse.Y);
        var z1 = (Vector256.LoadUnsafe(ref minZ[i]) - Vector256.Create(o.Z)) * Vector256.Create(inverse.Z);
        var z2 = (Vector256.LoadUnsafe(ref maxZ[i]) - Vector256.Create(o.Z)) * Vector256.Create(inverse.Z);
        enter = Vector256.Max(Vector256.Max(Vector256.Min(x1, x2), Vector256.Min(y1, y2)), Vector256.Max(Vector256.Min(z1, z2), Vector256<float>.Zero));
        var exit = Vector256.Min(Vector256.Min(Vector256.Max(x1, x2), Vector256.Max(y1, y2)), Vector256.Max(z1, z2));
        var refuse = Vector256.GreaterThan(enter, exit) | Vector256.GreaterThan(enter, Vector256.Create(boxLimit));
        return ~Vector256.ExtractMostSignificantBits(refuse) & 0xFFu;
    }

    // A direction along a face's plane gets a huge but finite inverse, so no slab distance is NaN.
    private static float FiniteInverse(float d) => 1f / (MathF.Abs(d) < 1e-30f ? MathF.CopySign(1e-30f, d) : d);

    // Eight groups at a time, then eight boxes at a time in each group passed: the slab test of MayHit, kept as loose.
    private void GatherFlat(Vector3 o, Vector3 inverse, float boxLimit)
    {
        for (int g = 0; g < groupCount; g += Lanes)
        {
            uint groups = SlabPass(g, o, inverse, boxLimit, groupMinX, groupMinY, groupMinZ, groupMaxX, groupMaxY, groupMaxZ, out _);
            while (groups != 0)
            {
                int lane = System.Numerics.BitOperations.TrailingZeroCount(groups);
                groups &= groups - 1;
                // An endless ray passes even the padding's groups (its limit is infinite): past the
                // last box there is nothing to gather.
                int first = (g + lane) * Lanes;
                if (first < flatCount)
                {
                    GatherGroup(first, o, inverse, boxLimit);
                }
            }
        }
    }

    private void GatherGroup(int i, Vector3 o, Vector3 inverse, float boxLimit)
    {
        uint pass = SlabPass(i, o, inverse, boxLimit, flatMinX, flatMinY, flatMinZ, flatMaxX, flatMaxY, flatMaxZ, out var enter);
        while (pass != 0)
        {
            int lane = System.Numerics.BitOperations.TrailingZeroCount(pass);
            pass &= pass - 1;
            int index = i + lane;
            if (flatShapes[index] is null)
            {
                continue;
            }
            AddCandidate(enter.GetElement(lane), index, null);
        }
    }

    private void GatherLoose(Vector3 o, Vector3 inverse, float boxLimit)
    {
        for (int b = 0; b < looseBodies.Count; b++)
        {
            var body = looseBodies[b];
            if (body.LateInTree || body.Index < 0)
            {
                continue;
            }
            var colliders = body.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                if (colliders[k].Shape is not { } shape)
                {
                    continue;
                }
                // The shape's own box may trail a step behind its pose: this one is where it stands.
                shape.CalculateBoundingBox(body.Jitter.Data.Orientation, body.Jitter.Data.Position, out var box);
                var (min, max) = Widened(box.Min, box.Max);
                if (Enter(min, max, o, inverse, boxLimit) is float enter)
                {
                    AddCandidate(enter, -1, shape);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float? Enter(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float limit)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return enter > exit || enter > limit ? null : enter;
    }

    private void AddCandidate(float enter, int index, RigidBodyShape? loose)
    {
        if (candidateCount == candidateEnter.Length)
        {
            Array.Resize(ref candidateEnter, candidateCount * 2);
            Array.Resize(ref candidateIndex, candidateCount * 2);
            Array.Resize(ref candidateLoose, candidateCount * 2);
        }
        candidateEnter[candidateCount] = enter;
        candidateIndex[candidateCount] = index;
        candidateLoose[candidateCount] = loose;
        candidateCount++;
    }
}
