using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Moves the bodies whose transforms moved since the last sync to where the transforms stand;
    /// free when nothing moved. Steps and queries call it, so a query sees a body moved earlier in
    /// the same frame, and a body is synced once for each time it moves, not once per query.
    /// </summary>
    public void SyncTransforms()
    {
        // Reading a transform refreshes it and never moves one, so the queue cannot grow while walked.
        for (int i = 0; i < moved.Count; i++)
        {
            var body = moved[i];
            body.Queued = false;
            var t = body.Transform;
            if (body.Index < 0 || t.IsDestroyed)
            {
                continue;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            bool bodyMoved = pos != body.SyncedPosition || rot != body.SyncedRotation;
            body.SyncedPosition = pos;
            body.SyncedRotation = rot;
            bool childrenMoved = body.ChildColliders > 0 && FollowChildren(body);
            if (bodyMoved || childrenMoved)
            {
                WritePose(body, pos, rot);
            }
        }
        moved.Clear();
    }

    // Each of Jitter's pose setters re-inserts the body's proxies and scans for overlaps, so a body
    // that moved and turned would pay twice. Static and kinematic bodies take the pose straight
    // into their data and their proxies catch up in the tree when it is next needed whole; a
    // simulated body keeps the setters, which also refresh its world inertia and drop its stale contacts.
    private void WritePose(PhysicsBody body, Vector3 pos, Quaternion rot)
    {
        var jitter = body.Jitter;
        if (body.IsSimulated)
        {
            jitter.Position = pos;
            jitter.Orientation = ToJitter(rot);
            jitter.SetActivationState(true);
            return;
        }
        ref var data = ref jitter.Data;
        data.Position = pos;
        data.Orientation = ToJitter(rot);
        MarkLateInTree(body);
        if (jitter.MotionType != MotionType.Static)
        {
            jitter.SetActivationState(true);
        }
    }

    public void Step(float dt)
    {
        SyncTransforms();
        // Pinned and simulated bodies are all loose (the level's static bodies are neither): the
        // step's own walks need not visit the whole level.
        foreach (var body in looseBodies)
        {
            if (body.Pinned)
            {
                body.Jitter.Velocity = JVector.Zero;
                body.Jitter.AngularVelocity = JVector.Zero;
            }
        }
        pairs.Clear();
        if (NeedsSimulation())
        {
            CatchUpTree();
            world.Step(dt, false);
            WriteBackPoses();
        }
        else
        {
            DetectTriggerOverlaps();
        }
        DiffPairs();
        Deliver();
    }

    // Dynamic bodies moved by the step hand their poses to their transforms.
    private void WriteBackPoses()
    {
        foreach (var body in bodies)
        {
            if (body.IsSimulated && body.Jitter.IsActive && !body.Transform.IsDestroyed)
            {
                var t = body.Transform;
                t.SetPositionAndRotation(body.Jitter.Position, FromJitter(body.Jitter.Orientation));
                body.SyncedPosition = t.Position;
                body.SyncedRotation = t.Rotation;
            }
        }
    }

    // A full engine step costs tens of microseconds even for an empty world. With no
    // non-kinematic body nothing can be pushed, integrated or woken: only the tree's bounds (for
    // casts) and trigger overlaps can change, so the step is replaced by a tree update and an
    // overlap test of each static trigger against its neighbours.
    private bool NeedsSimulation()
    {
        foreach (var body in looseBodies)
        {
            if (body.IsSimulated)
            {
                return true;
            }
        }
        return false;
    }

    private readonly List<IDynamicTreeProxy> overlapCandidates = new();
    private readonly List<PhysicsBody> pinnedInOrder = new();

    // Every pose change of a body that is not simulated reaches the tree through WritePose and
    // CatchUpTree, one proxy at a time, so the tree's boxes are current here. Its full update would recompute the box of
    // every proxy (the whole level) each step to find none moved, and is left to the engine's step.
    private void DetectTriggerOverlaps()
    {
        var tree = world.DynamicTree;
        // The pinned bodies in the order of the body list, as their contacts have always been found.
        pinnedInOrder.Clear();
        foreach (var body in looseBodies)
        {
            if (body.Pinned && body.Index >= 0)
            {
                int at = pinnedInOrder.Count;
                while (at > 0 && pinnedInOrder[at - 1].Index > body.Index)
                {
                    at--;
                }
                pinnedInOrder.Insert(at, body);
            }
        }
        if (pinnedInOrder.Count > 0)
        {
            CatchUpTree();
        }
        foreach (var body in pinnedInOrder)
        {
            var a = body.Jitter;
            foreach (var shapeA in a.Shapes)
            {
                overlapCandidates.Clear();
                var box = shapeA.WorldBoundingBox;
                tree.Query(overlapCandidates, box);
                foreach (var proxy in overlapCandidates)
                {
                    if (proxy is not RigidBodyShape shapeB || shapeB.RigidBody == a || !((IBroadPhaseFilter)this).Filter(shapeA, shapeB))
                    {
                        continue;
                    }
                    var b = shapeB.RigidBody;
                    if (NarrowPhase.Collision(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                            out var pointA, out var pointB, out var normal, out float penetration) && penetration >= 0f)
                    {
                        ((INarrowPhaseFilter)this).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
                    }
                }
            }
        }
    }
}
