using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Qentor.Engine;

internal sealed partial class PhysicsWorld
{
    // Bodies not simulated whose poses were written since the tree last took them in. Re-inserting a
    // proxy and rescanning its overlaps costs about a microsecond, and the characters move every
    // frame, while most frames need the tree only for ray casts: those test the few late bodies one
    // by one beside the tree. The engine's step, sweeps and trigger tests take the tree up to date.
    private readonly List<PhysicsBody> lateInTree = new();

    private void MarkLateInTree(PhysicsBody body)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var shape in body.Jitter.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        body.LateMin = min;
        body.LateMax = max;
        lateBoxesStale = true;
        if (!body.LateInTree)
        {
            body.LateInTree = true;
            lateInTree.Add(body);
        }
    }

    /// <summary>Moves every late body's proxies to where the body stands.</summary>
    private void CatchUpTree()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < lateInTree.Count; i++)
        {
            var body = lateInTree[i];
            body.LateInTree = false;
            if (body.Index < 0)
            {
                continue;
            }
            foreach (var shape in body.Jitter.Shapes)
            {
                tree.Update(shape);
            }
            if (IsStatic(body))
            {
                StaticsChanged();
            }
        }
        lateInTree.Clear();
        lateBoxesStale = true;
    }

    // The nearest hit on the late bodies' shapes that is nearer than the tree's, under the same
    // filters as the tree's cast; a tie keeps the tree's hit.
    private void RaycastLate(JVector origin, JVector direction, float maxDistance, ref bool found, ref IDynamicTreeProxy? proxy, ref JVector normal, ref float lambda)
    {
        Vector3 o = origin;
        var inverse = new Vector3(1f / Slab(direction.X), 1f / Slab(direction.Y), 1f / Slab(direction.Z));
        ulong reach = LateBodiesInReach(o, direction, (found ? MathF.Min(lambda, maxDistance) : maxDistance) * (1f + BoxSlack) + BoxSlack);
        for (int i = 0; i < lateInTree.Count; i++)
        {
            if (i < 64 && (reach & (1UL << i)) == 0)
            {
                continue;
            }
            var body = lateInTree[i];
            float limit = (found ? MathF.Min(lambda, maxDistance) : maxDistance) * (1f + BoxSlack) + BoxSlack;
            if (body.Index < 0 || !MayHit(body.LateMin, body.LateMax, o, inverse, limit))
            {
                continue;
            }
            var colliders = body.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Shape is not { } shape || (queryMask & (1 << c.GameObject.Layer)) == 0 || (!queryTriggers && c.IsTrigger))
                {
                    continue;
                }
                limit = (found ? MathF.Min(lambda, maxDistance) : maxDistance) * (1f + BoxSlack) + BoxSlack;
                var box = shape.WorldBoundingBox;
                if (colliders.Count > 1 && !MayHit(box.Min, box.Max, o, inverse, limit))
                {
                    continue;
                }
                if (shape.RayCast(origin, direction, out var n, out float l) && l <= maxDistance && n.LengthSquared() > 0f
                    && (!found || l < lambda))
                {
                    found = true;
                    proxy = shape;
                    normal = n;
                    lambda = l;
                }
            }
        }
    }

    // The box test only spares exact casts that cannot hit: it may pass what misses, never the
    // reverse. A direction along a face's plane is nudged off zero (the slab then spans all or
    // nothing), and the limit is widened by a little more than the rounding of the entry distance.
    private const float BoxSlack = 1e-4f;

    private static float Slab(float d) => d == 0f ? 1e-30f : d;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MayHit(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float limit)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return enter <= exit && enter <= limit;
    }
}
