/*
 * Answers ray, sphere-sweep and overlap queries against the world's colliders. Once its arguments
 * pass, a query runs SyncTransforms, so it sees bodies moved earlier in the frame. Raycast and
 * SphereCast then put their mask and trigger choice in queryMask and queryTriggers, which RayPre
 * reads during the cast. RayPre hides late bodies from tree casts, so Raycast follows up with
 * RaycastLate, while SphereCast brings the tree up to date first. RaycastAll and OverlapSphere
 * walk the body list and use neither the tree nor that shared state.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

internal sealed partial class PhysicsWorld
{
    // A late body's proxy may stand where the body was: RaycastLate tests its shapes instead.
    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s
        && (queryMask & (1 << s.Collider.GameObject.Layer)) != 0
        && (queryTriggers || !s.Collider.IsTrigger)
        && s.Collider.Body is not { LateInTree: true };

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones. A direction shorter than about 1e-6 has no usable heading to normalize.
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var asked = direction;
        direction = Vector3.Normalize(direction);
        // Must come before the cast: syncing may mark bodies late, and both RayPre and RaycastLate
        // go by those marks.
        SyncTransforms();
        queryMask = mask;
        queryTriggers = triggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unbounded request becomes float.MaxValue, the value that selects the tree overload
        // without a limit below.
        float limit = float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue ? float.MaxValue : maxDistance;
        if (UseTreeForRays)
        {
            found = limit == float.MaxValue
                ? world.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(origin, direction, limit, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = RaycastTreeBodies(origin, direction, limit, out proxy, out normal, out lambda);
        }
        // Replaces the result only with a strictly nearer hit: with the tree's hit at 5, a late
        // shape at 3 wins and one at 5 does not.
        RaycastLate(origin, direction, maxDistance, ref found, ref proxy, ref normal, ref lambda);
        if (!found || proxy is not IColliderShape s || lambda > maxDistance)
        {
            // The observer hears misses as well as hits, with the direction as the caller gave it,
            // not normalized. Calls refused for their arguments are not reported.
            RayObserver?.Invoke(origin, asked, maxDistance, mask, triggers, false, default);
            return false;
        }
        hit = new RaycastHit
        {
            Collider = s.Collider,
            Point = origin + direction * lambda,
            Normal = Vector3.Normalize(normal),
            Distance = lambda,
        };
        RayObserver?.Invoke(origin, asked, maxDistance, mask, triggers, true, hit);
        return true;
    }

    internal static bool UseTreeForRays => RayProbe.ThroughTree;

    internal static RayProbe.Observer? RayObserver => RayProbe.Heard;

    /// <summary>The same cast through Jitter's tree, unheard by the probe; it changes nothing in the world.</summary>
    internal bool RaycastThroughTree(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        // Raycast reads both settings through RayProbe, so they are swapped for the length of the
        // call and put back in the finally block, even if the cast throws.
        var observer = RayProbe.Heard;
        bool tree = RayProbe.ThroughTree;
        RayProbe.Heard = null;
        RayProbe.ThroughTree = true;
        try
        {
            return Raycast(origin, direction, maxDistance, mask, triggers, out hit);
        }
        finally
        {
            RayProbe.Heard = observer;
            RayProbe.ThroughTree = tree;
        }
    }
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !(radius > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        SyncTransforms();
        // Sweeps have no separate pass over late bodies, and RayPre refuses them, so without this
        // a body that just moved would be missed.
        CatchUpTree();
        queryMask = mask;
        queryTriggers = triggers;
        JVector o = origin;
        JVector d = direction;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, limit, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not IColliderShape s || lambda > maxDistance)
        {
            return false;
        }
        // Distance is how far the sphere's centre travels, not how far away Point is: a sphere of
        // radius 0.5 sent straight at a wall 5 away reports 4.5.
        hit = new RaycastHit
        {
            Collider = s.Collider,
            Point = pointB,
            // The sweep's normal points along the motion; a hit's faces back along it.
            Normal = -Vector3.Normalize(normal),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> into)
    {
        into.Clear();
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return 0;
        }
        direction = Vector3.Normalize(direction);
        SyncTransforms();
        JVector o = origin;
        JVector d = direction;
        foreach (var body in bodies)
        {
            foreach (var c in body.Colliders)
            {
                // The layer number picks one bit of the mask, so layer 3 passes when the mask
                // contains 8.
                if ((mask & (1 << c.GameObject.Layer)) == 0 || (!triggers && c.IsTrigger) || c.Shape is not { } shape)
                {
                    continue;
                }
                // Gives at most one hit per collider. A zero normal is dropped, as rayPost does
                // for tree casts, and could not be normalized below.
                if (shape.RayCast(o, d, out var normal, out var lambda) && lambda <= maxDistance && normal.LengthSquared() > 0f)
                {
                    into.Add(new RaycastHit
                    {
                        Collider = c,
                        Point = origin + direction * lambda,
                        Normal = Vector3.Normalize(normal),
                        Distance = lambda,
                    });
                }
            }
        }
        // Ties broken by registration order keep the result the same from run to run.
        into.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.PhysicsId.CompareTo(b.Collider.PhysicsId));
        return into.Count;
    }

    public void OverlapSphere(Vector3 center, float radius, int mask, bool triggers, List<Collider> into)
    {
        into.Clear();
        SyncTransforms();
        // Results come in body list order, not by distance, and RemoveBody changes that order by
        // moving the last body into the gap.
        foreach (var body in bodies)
        {
            foreach (var c in body.Colliders)
            {
                if ((mask & (1 << c.GameObject.Layer)) == 0 || (!triggers && c.IsTrigger))
                {
                    continue;
                }
                // Compares squares to avoid a root, and touching counts: with radius 2, a closest
                // point exactly 2 away gives 4 <= 4.
                if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius)
                {
                    into.Add(c);
                }
            }
        }
    }
}
