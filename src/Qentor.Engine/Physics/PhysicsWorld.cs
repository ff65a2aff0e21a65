using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

/// <summary>A shape in the world that knows the collider it came from.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A collider's shape placed off its body's origin or turned against it.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix orientation, Collider collider)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

// Shapes at their body's origin skip the transformed wrapper: ray casts and contacts run faster.
internal sealed class ColliderBox(float x, float y, float z, Collider collider) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphere(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(float radius, float length, Collider collider) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// One body in the world: a <see cref="Rigidbody"/> with its colliders, or a single static
/// collider. Static triggers are kept as weightless dynamic bodies, because the engine never
/// tests pairs in which neither body is dynamic.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Rigidbody? owner, Transform transform)
    {
        Jitter = jitter;
        Owner = owner;
        Transform = transform;
    }

    public RigidBody Jitter { get; }

    public Rigidbody? Owner { get; }

    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new(1);

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public int Index;

    /// <summary>Some collider sits on another transform than the body's (a child, perhaps an animated bone).</summary>
    public int ChildColliders;

    /// <summary>A static trigger held in place as a dynamic body so its overlaps are tested.</summary>
    public bool Pinned;

    /// <summary>Moved by the step: a non-kinematic rigid body.</summary>
    public bool IsSimulated => Owner is { IsKinematic: false };

    public void ApplySettings()
    {
        if (Owner is { } rb)
        {
            Jitter.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            Jitter.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
            Jitter.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
            if (rb.IsKinematic)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
            ApplyMass();
            Jitter.SetActivationState(true);
            return;
        }
        Pinned = Colliders.Count > 0 && Colliders[0].IsTrigger;
        if (Pinned)
        {
            Jitter.MotionType = MotionType.Dynamic;
            Jitter.AffectedByGravity = false;
            Jitter.DeactivationTime = TimeSpan.MaxValue;
            ApplyMass();
        }
        else
        {
            Jitter.MotionType = MotionType.Static;
        }
    }

    public void ApplyMass()
    {
        if (Jitter.MotionType != MotionType.Dynamic)
        {
            return;
        }
        float mass = Owner?.Mass ?? 1f;
        if (Jitter.Shapes.Count > 0)
        {
            Jitter.SetMassInertia(mass);
        }
        else
        {
            Jitter.SetMassInertia(JSymmetricMatrix.Identity, mass, false);
        }
    }
}

/// <summary>
/// The one physics world of a run. Created on first use by the physics service, disposed when the runtime resets, stepped
/// single-threaded (so runs repeat exactly) once per fixed step. Each step: bodies that follow
/// their transforms are moved where their transforms stand, the world steps, dynamic bodies write
/// their poses back, then contact and trigger changes are handed to the behaviours involved.
/// </summary>
internal sealed class PhysicsWorld : INarrowPhaseFilter, IBroadPhaseFilter
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private Dictionary<long, Pair> pairs = new();
    private Dictionary<long, Pair> lastPairs = new();
    private readonly List<(bool Enter, Pair Pair)> events = new();
    private readonly List<MonoBehaviour> receivers = new();
    private long syncedVersion = -1;
    private int nextId;

    // Query state read by the cached tree filters, so a cast allocates nothing.
    private int queryMask;
    private bool queryTriggers;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;

    public PhysicsWorld(Vector3 gravity)
    {
        world = new World();
        world.Gravity = gravity;
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
        rayPre = RayPre;
        rayPost = static r => r.Normal.LengthSquared() > 0f;
        sweepPre = RayPre;
        // A sweep that starts overlapping a collider ignores it, as a ray starting inside does.
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>This run's world, made on first use.</summary>
    public static PhysicsWorld Current => Runtime.State.Physics.World;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public void Dispose() => world.Dispose();

    public int BodyCount => bodies.Count;

    /// <summary>The underlying engine world, for benchmarks that compare against it.</summary>
    internal World JitterWorld => world;

    // ---- membership -------------------------------------------------------------------------

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var t = rb.Transform;
        var body = NewBody(rb, t);
        rb.Body = body;
        body.ApplySettings();
        if (!rb.IsKinematic)
        {
            body.Jitter.Velocity = rb.StoredVelocity;
            body.Jitter.AngularVelocity = rb.StoredAngularVelocity;
        }
        // Colliders already in the world that now belong to this body move onto it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled && c.Body?.Owner != rb && c.FindRigidbody() == rb)
            {
                c.Rebind();
            }
        }
    }

    public static void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }
        rb.CaptureVelocity(body.Jitter);
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders)
        {
            RemoveCollider(c);
        }
        Runtime.State.Physics.ExistingWorld?.RemoveBody(body);
        rb.Body = null;
        // Colliders that stay in play fall back to a parent body or become static.
        foreach (var c in colliders)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy)
            {
                c.Rebind();
            }
        }
    }

    public void AddCollider(Collider c, Rigidbody? rb)
    {
        PhysicsBody body;
        if (rb is not null)
        {
            if (rb.Body is null)
            {
                AddRigidbody(rb);
                if (c.Body is not null)
                {
                    return;
                }
            }
            body = rb.Body!;
        }
        else
        {
            body = NewBody(null, c.Transform);
        }
        c.PhysicsId = ++nextId;
        AttachShape(c, body);
        if (rb is null)
        {
            body.ApplySettings();
        }
    }

    public static void RemoveCollider(Collider c)
    {
        if (c.Body is not { } body)
        {
            return;
        }
        if (Runtime.State.Physics.ExistingWorld is { } current && c.Shape is not null && body.Jitter.World == current.world)
        {
            body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            if (c.Transform != body.Transform)
            {
                body.ChildColliders--;
            }
            if (body.Owner is null)
            {
                current.RemoveBody(body);
            }
            else
            {
                body.ApplyMass();
            }
        }
        c.Body = null;
        c.Shape = null;
        c.PhysicsId = 0;
    }

    public void RebuildShape(Collider c)
    {
        if (c.Body is not { } body || c.Shape is null)
        {
            return;
        }
        body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Remove(c);
        if (c.Transform != body.Transform)
        {
            body.ChildColliders--;
        }
        AttachShape(c, body);
    }

    // Child colliders of a body (a head on an animated bone) follow their transforms within it.
    private static bool FollowChildren(PhysicsBody body)
    {
        var bt = body.Transform;
        var inv = Quaternion.Inverse(body.SyncedRotation);
        bool moved = false;
        foreach (var c in body.Colliders)
        {
            var ct = c.Transform;
            if (ct == bt || c.Shape is not ColliderShape shape)
            {
                continue;
            }
            JVector offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - body.SyncedPosition, inv);
            var orientation = JMatrix.CreateFromQuaternion(ToJitter(Quaternion.Normalize(inv * ct.Rotation)));
            if (offset != shape.Translation || orientation != shape.Transformation)
            {
                shape.Translation = offset;
                shape.Transformation = orientation;
                moved = true;
            }
        }
        return moved;
    }

    private PhysicsBody NewBody(Rigidbody? owner, Transform t)
    {
        var jitter = world.CreateRigidBody();
        var body = new PhysicsBody(jitter, owner, t);
        jitter.Tag = body;
        var pos = t.Position;
        var rot = t.Rotation;
        jitter.Position = pos;
        jitter.Orientation = ToJitter(rot);
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.Index = bodies.Count;
        bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        int i = body.Index;
        int last = bodies.Count - 1;
        if (i >= 0 && i <= last && bodies[i] == body)
        {
            bodies[i] = bodies[last];
            bodies[i].Index = i;
            bodies.RemoveAt(last);
        }
        body.Index = -1;
        world.Remove(body.Jitter);
    }

    private static void AttachShape(Collider c, PhysicsBody body)
    {
        var ct = c.Transform;
        var scale = Vector3.Abs(ct.LossyScale);
        var bodyRot = body.Transform.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        var offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - body.Transform.Position, inv);
        var rel = Quaternion.Normalize(inv * ct.Rotation);
        // Colliders on other transforms keep the wrapper so their offset can follow the child later.
        bool child = ct != body.Transform;
        bool aligned = !child && offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rel.W) - 1f) < 1e-6f;
        RigidBodyShape shape = aligned
            ? c.CreateShape(scale, c)
            : new ColliderShape(c.CreateShape(scale, null), offset, JMatrix.CreateFromQuaternion(ToJitter(rel)), c);
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(c);
        if (child)
        {
            body.ChildColliders++;
        }
        c.Body = body;
        c.Shape = shape;
        body.ApplyMass();
    }

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion FromJitter(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---- stepping ---------------------------------------------------------------------------

    /// <summary>Moves bodies that follow their transforms to where the transforms stand; free when nothing moved.</summary>
    public void SyncTransforms()
    {
        if (syncedVersion == Transform.MoveVersion)
        {
            return;
        }
        foreach (var body in bodies)
        {
            var t = body.Transform;
            if (t.IsDestroyed)
            {
                continue;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            bool bodyMoved = pos != body.SyncedPosition || rot != body.SyncedRotation;
            body.SyncedPosition = pos;
            body.SyncedRotation = rot;
            bool childrenMoved = body.ChildColliders > 0 && FollowChildren(body);
            if (!bodyMoved && !childrenMoved)
            {
                continue;
            }
            // Setting the pose also refreshes the shapes' bounds after a child moved.
            body.Jitter.Position = pos;
            body.Jitter.Orientation = ToJitter(rot);
            if (body.Jitter.MotionType != MotionType.Static)
            {
                body.Jitter.SetActivationState(true);
            }
        }
        syncedVersion = Transform.MoveVersion;
    }

    public void Step(float dt)
    {
        SyncTransforms();
        foreach (var body in bodies)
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
            world.Step(dt, false);
            WriteBackPoses();
        }
        else
        {
            DetectTriggerOverlaps(dt);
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
        syncedVersion = Transform.MoveVersion;
    }

    // A full engine step costs tens of microseconds even for an empty world. With no
    // non-kinematic body nothing can be pushed, integrated or woken: only the tree's bounds (for
    // casts) and trigger overlaps can change, so the step is replaced by a tree update and an
    // overlap test of each static trigger against its neighbours.
    private bool NeedsSimulation()
    {
        foreach (var body in bodies)
        {
            if (body.IsSimulated)
            {
                return true;
            }
        }
        return false;
    }

    private readonly List<IDynamicTreeProxy> overlapCandidates = new();

    private void DetectTriggerOverlaps(float dt)
    {
        var tree = world.DynamicTree;
        tree.Update(false, dt);
        foreach (var body in bodies)
        {
            if (!body.Pinned)
            {
                continue;
            }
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

    // ---- contacts ---------------------------------------------------------------------------

    private struct Pair
    {
        public Collider A;
        public Collider B;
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

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Static triggers are dynamic only so they get tested against static characters; two of
        // them never need testing. Against level geometry they cost a test each step, which the
        // few zones of a level can afford.
        return !(proxyA is RigidBodyShape a && proxyB is RigidBodyShape b
            && a.RigidBody.Tag is PhysicsBody { Pinned: true } && b.RigidBody.Tag is PhysicsBody { Pinned: true });
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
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
        long key = ((long)ca.PhysicsId << 32) | (uint)cb.PhysicsId;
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
            bool registered = pair.A.PhysicsId == pair.IdA && pair.B.PhysicsId == pair.IdB;
            // Resting bodies stop being tested; that is not a separation.
            if (registered && !IsAwake(pair.A) && !IsAwake(pair.B))
            {
                pairs[key] = pair;
                continue;
            }
            events.Add((false, pair));
        }
        (pairs, lastPairs) = (lastPairs, pairs);
    }

    private static bool IsAwake(Collider c) => c.Body is { } b && b.Jitter.IsActive;

    private void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (enter, p) = events[i];
            if (p.Trigger)
            {
                SendTrigger(p.A, p.BodyA, p.B, enter);
                SendTrigger(p.B, p.BodyB, p.A, enter);
                continue;
            }
            ContactPoint[] forA = [];
            ContactPoint[] forB = [];
            if (enter)
            {
                forA = [new ContactPoint(p.Point, -p.Normal, p.A, p.B, p.Separation)];
                forB = [new ContactPoint(p.Point, p.Normal, p.B, p.A, p.Separation)];
            }
            SendCollision(p.A, p.BodyA, new Collision(p.B, p.BodyB, p.VelocityA - p.VelocityB, forA), enter);
            SendCollision(p.B, p.BodyB, new Collision(p.A, p.BodyA, p.VelocityB - p.VelocityA, forB), enter);
        }
        events.Clear();
    }

    private void SendTrigger(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        Gather(self, body);
        foreach (var m in receivers)
        {
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    m.OnTriggerEnter(other);
                }
                else
                {
                    m.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        receivers.Clear();
    }

    private void SendCollision(Collider self, Rigidbody? body, Collision collision, bool enter)
    {
        Gather(self, body);
        foreach (var m in receivers)
        {
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    m.OnCollisionEnter(collision);
                }
                else
                {
                    m.OnCollisionExit(collision);
                }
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

    // ---- queries ----------------------------------------------------------------------------

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s
        && (queryMask & (1 << s.Collider.GameObject.Layer)) != 0
        && (queryTriggers || !s.Collider.IsTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        SyncTransforms();
        queryMask = mask;
        queryTriggers = triggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
        {
            found = world.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        if (!found || proxy is not IColliderShape s || lambda > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = s.Collider,
            Point = origin + direction * lambda,
            Normal = Vector3.Normalize(normal),
            Distance = lambda,
        };
        return true;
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
                if ((mask & (1 << c.GameObject.Layer)) == 0 || (!triggers && c.IsTrigger) || c.Shape is not { } shape)
                {
                    continue;
                }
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
        foreach (var body in bodies)
        {
            foreach (var c in body.Colliders)
            {
                if ((mask & (1 << c.GameObject.Layer)) == 0 || (!triggers && c.IsTrigger))
                {
                    continue;
                }
                if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius)
                {
                    into.Add(c);
                }
            }
        }
    }
}
