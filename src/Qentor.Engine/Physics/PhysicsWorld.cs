using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

/// <summary>
/// The one physics world of a run. Created on first use by the physics service, disposed when the runtime resets, stepped
/// single-threaded (so runs repeat exactly) once per fixed step. Each step: bodies that follow
/// their transforms are moved where their transforms stand, the world steps, dynamic bodies write
/// their poses back, then contact and trigger changes are handed to the behaviours involved.
/// </summary>
internal sealed partial class PhysicsWorld : INarrowPhaseFilter, IBroadPhaseFilter
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();

    // Bodies whose transforms moved since the last sync, in the order they first moved.
    private readonly List<PhysicsBody> moved = new();
    private Dictionary<long, Pair> pairs = new();
    private Dictionary<long, Pair> lastPairs = new();
    private readonly List<(bool Enter, Pair Pair)> events = new();
    private readonly List<MonoBehaviour> receivers = new();
    private int nextId;

    // Query state read by the cached tree filters, so a cast allocates nothing.
    private int queryMask;
    private bool queryTriggers;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;

    // A Jitter world's tables weigh a third of a megabyte, and a match makes one: the last world
    // given back is cleared and made this thread's next one.
    [ThreadStatic]
    private static World? spare;

    private bool disposed;

    public PhysicsWorld(Vector3 gravity)
    {
        world = spare ?? new World();
        spare = null;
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

    public void Dispose()
    {
        // Once only: a second call must not clear or free a world another run now owns.
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (spare is not null)
        {
            world.Dispose();
            return;
        }
        world.NarrowPhaseFilter = null;
        world.BroadPhaseFilter = null;
        world.Clear();
        spare = world;
    }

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
            if (body.Pinned)
            {
                AddLoose(body);
            }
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
            if (IsStatic(body))
            {
                current.StaticsChanged();
            }
            if (c.Transform != body.Transform)
            {
                body.ChildColliders--;
                body.Unwatch(c.Transform);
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
            body.Unwatch(c.Transform);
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
                // Each setter works the shape's box and mass out again: a part that is the same
                // to the bit is left as it is (the body's box follows in WritePose).
                if (!SameBits(offset, shape.Translation))
                {
                    shape.Translation = offset;
                }
                if (!SameBits(orientation, shape.Transformation))
                {
                    shape.Transformation = orientation;
                }
                moved = true;
            }
        }
        return moved;
    }

    private static bool SameBits<T>(T a, T b) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    private PhysicsBody NewBody(Rigidbody? owner, Transform t)
    {
        var jitter = world.CreateRigidBody();
        var body = new PhysicsBody(jitter, owner, t, moved);
        jitter.Tag = body;
        var pos = t.Position;
        var rot = t.Rotation;
        jitter.Position = pos;
        jitter.Orientation = ToJitter(rot);
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.Index = bodies.Count;
        bodies.Add(body);
        if (owner is null)
        {
            StaticsChanged();
        }
        else
        {
            AddLoose(body);
        }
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
        BodyLeft(body);
        // A scene with nothing simulated never catches the tree up, so the list alone would keep it.
        if (body.LateInTree)
        {
            body.LateInTree = false;
            lateInTree.Remove(body);
            lateBoxesStale = true;
        }
        body.Unwatch(body.Transform);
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
        if (IsStatic(body))
        {
            Current.StaticsChanged();
        }
        if (child)
        {
            body.ChildColliders++;
            body.Watch(ct);
        }
        c.Body = body;
        c.Shape = shape;
        body.ApplyMass();
        if (body.LateInTree)
        {
            // Casts test a late body by the box around its shapes: it must hold the new one.
            Current.MarkLateInTree(body);
        }
    }

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion FromJitter(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
