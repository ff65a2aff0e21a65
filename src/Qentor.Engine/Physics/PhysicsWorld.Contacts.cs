/*
 * Turns the overlaps found during a physics step into enter and exit messages for behaviours.
 * While the step runs, the narrow-phase filter records one Pair per touching pair of colliders in
 * pairs, which Step has emptied beforehand. DiffPairs then compares pairs with lastPairs, queues
 * the differences in events and swaps the two, so this step's set becomes the next one's
 * reference. Deliver empties the queue last, once poses are written back, calling the handlers on
 * both sides of each change.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

internal sealed partial class PhysicsWorld
{
    private struct Pair
    {
        /// <summary>
        /// A is the collider with the lower PhysicsId, whichever order the engine reported the two
        /// in.
        /// </summary>
        public Collider A;
        public Collider B;
        /// <summary>
        /// Bodies and ids are copied at recording time, because an exit is sent in a later step,
        /// when the colliders may have changed.
        /// </summary>
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public int IdA;
        public int IdB;
        public bool Trigger;
        public Vector3 Point;
        public Vector3 Normal; // from A towards B
        public float Separation;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    /// <summary>
    /// Returning false drops the pair before any exact test. DetectTriggerOverlaps calls this too,
    /// so both kinds of step skip the same pairs.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Static triggers are dynamic only so they get tested against static characters; two of
        // them never need testing. Against level geometry they cost a test each step, which the
        // few zones of a level can afford.
        return !(proxyA is RigidBodyShape a && proxyB is RigidBodyShape b
            && a.RigidBody.Tag is PhysicsBody { Pinned: true } && b.RigidBody.Tag is PhysicsBody { Pinned: true });
    }

    /// <summary>
    /// Called by the engine's step, and by DetectTriggerOverlaps, which ignores the result and
    /// needs only the recorded pair. Step runs the engine with multithreading off, so writing to
    /// pairs here takes no lock.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Shapes that belong to no collider still collide, but raise no events.
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb)
        {
            return true;
        }
        var ca = sa.Collider;
        var cb = sb.Collider;
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        Vector3 n = normal;
        if (ca.PhysicsId > cb.PhysicsId)
        {
            (ca, cb) = (cb, ca);
            (sa, sb) = (sb, sa);
            n = -n;
        }
        // With the lower id in the high half, both report orders give one key: ids 7 and 3 become
        // 3 and 7, so 3 * 2^32 + 7. The uint cast stops sign extension from overwriting the high
        // half.
        long key = ((long)ca.PhysicsId << 32) | (uint)cb.PhysicsId;
        // The first report in a step wins; later ones for the same two colliders change nothing,
        // so a collision carries a single contact point.
        if (!pairs.ContainsKey(key))
        {
            pairs[key] = new Pair
            {
                A = ca,
                B = cb,
                BodyA = ca.Body?.Owner,
                BodyB = cb.Body?.Owner,
                IdA = ca.PhysicsId,
                IdB = cb.PhysicsId,
                Trigger = trigger,
                Point = ((Vector3)pointA + (Vector3)pointB) * 0.5f,
                Normal = n,
                Separation = -penetration,
                VelocityA = ((RigidBodyShape)sa).RigidBody.Velocity,
                VelocityB = ((RigidBodyShape)sb).RigidBody.Velocity,
            };
        }
        // False discards the contact, so a trigger is recorded but pushes nothing.
        return !trigger;
    }

    private void DiffPairs()
    {
        events.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (!lastPairs.ContainsKey(key))
            {
                events.Add((true, pair));
            }
        }
        foreach (var (key, pair) in lastPairs)
        {
            if (pairs.ContainsKey(key))
            {
                continue;
            }
            // An id that no longer matches its copy means the collider's registration changed, so
            // the pair must end even if both sides are at rest.
            bool registered = pair.A.PhysicsId == pair.IdA && pair.B.PhysicsId == pair.IdB;
            // Resting bodies stop being tested; that is not a separation.
            if (registered && !IsAwake(pair.A) && !IsAwake(pair.B))
            {
                // Carrying the pair over also prevents a second enter when the bodies wake still
                // touching. Adding here is legal because the loop walks the other dictionary.
                pairs[key] = pair;
                continue;
            }
            events.Add((false, pair));
        }
        (pairs, lastPairs) = (lastPairs, pairs);
    }

    private static bool IsAwake(Collider c) => c.Body is { } b && b.Jitter.IsActive;

    private static readonly Action<MonoBehaviour, Collider> TriggerEnter = static (m, other) => m.OnTriggerEnter(other);
    private static readonly Action<MonoBehaviour, Collider> TriggerExit = static (m, other) => m.OnTriggerExit(other);
    private static readonly Action<MonoBehaviour, Collision> CollisionEnter = static (m, c) => m.OnCollisionEnter(c);
    private static readonly Action<MonoBehaviour, Collision> CollisionExit = static (m, c) => m.OnCollisionExit(c);

    /// <summary>
    /// Enters come before exits, in the order DiffPairs queued them. An exit uses the velocities
    /// stored when the pair was last recorded, and has no contact points.
    /// </summary>
    private void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (enter, p) = events[i];
            if (p.Trigger)
            {
                var handler = enter ? TriggerEnter : TriggerExit;
                Send(p.A, p.BodyA, p.B, handler);
                Send(p.B, p.BodyB, p.A, handler);
                continue;
            }
            ContactPoint[] forA = [];
            ContactPoint[] forB = [];
            if (enter)
            {
                // The stored normal runs from A to B, while each side expects one pointing towards
                // itself, so A gets it negated.
                forA = [new ContactPoint(p.Point, -p.Normal, p.A, p.B, p.Separation)];
                forB = [new ContactPoint(p.Point, p.Normal, p.B, p.A, p.Separation)];
            }
            var handle = enter ? CollisionEnter : CollisionExit;
            // Each side sees its own velocity minus the other's: with A at (3,0,0) and B at
            // (1,0,0), A gets (2,0,0) and B gets (-2,0,0).
            Send(p.A, p.BodyA, new Collision(p.B, p.BodyB, p.VelocityA - p.VelocityB, forA), handle);
            Send(p.B, p.BodyB, new Collision(p.A, p.BodyA, p.VelocityB - p.VelocityA, forB), handle);
        }
        events.Clear();
    }

    // Hands one contact change to the enabled behaviours that hear about the collider; a handler's
    // exception is logged and the others still hear.
    private void Send<T>(Collider self, Rigidbody? body, T argument, Action<MonoBehaviour, T> handler)
    {
        Gather(self, body);
        foreach (var m in receivers)
        {
            // Checked just before each call, since an earlier handler may have disabled this
            // behaviour.
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                handler(m, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        receivers.Clear();
    }

    // The collider's object hears about its contacts, and so does its body's object when that is another one.
    private void Gather(Collider self, Rigidbody? body)
    {
        receivers.Clear();
        // A destroyed collider has no receivers, not even on its body's object; the other side is
        // still told by its own Send.
        if (self.IsDestroyed)
        {
            return;
        }
        self.GameObject.GetComponents(receivers);
        if (body is not null && !body.IsDestroyed && body.GameObject != self.GameObject)
        {
            body.GameObject.GetComponents(receivers);
        }
    }
}
