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
        foreach (var shape in body.Jitter.Shapes)
        {
            shape.UpdateWorldBoundingBox();
        }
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
        }
        lateInTree.Clear();
    }

    // The nearest hit on the late bodies' shapes that is nearer than the tree's, under the same
    // filters as the tree's cast; a tie keeps the tree's hit.
    private void RaycastLate(JVector origin, JVector direction, float maxDistance, ref bool found, ref IDynamicTreeProxy? proxy, ref JVector normal, ref float lambda)
    {
        for (int i = 0; i < lateInTree.Count; i++)
        {
            var body = lateInTree[i];
            if (body.Index < 0)
            {
                continue;
            }
            foreach (var shape in body.Jitter.Shapes)
            {
                if (!shape.WorldBoundingBox.RayIntersect(origin, direction, out float enter)
                    || enter > maxDistance || (found && enter >= lambda) || !PassesQueryFilter(shape))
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

    private bool PassesQueryFilter(RigidBodyShape shape)
        => shape is IColliderShape s
        && (queryMask & (1 << s.Collider.GameObject.Layer)) != 0
        && (queryTriggers || !s.Collider.IsTrigger);
}
