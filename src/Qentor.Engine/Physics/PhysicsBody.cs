using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

/// <summary>
/// One body in the world: a <see cref="Rigidbody"/> with its colliders, or a single static
/// collider. Static triggers are kept as weightless dynamic bodies, because the engine never
/// tests pairs in which neither body is dynamic.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<PhysicsBody> movedQueue;

    public PhysicsBody(RigidBody jitter, Rigidbody? owner, Transform transform, List<PhysicsBody> movedQueue)
    {
        Jitter = jitter;
        Owner = owner;
        Transform = transform;
        this.movedQueue = movedQueue;
        Watch(transform);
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

    /// <summary>Its pose was written since the world's tree last placed its proxies (see PhysicsWorld.CatchUpTree).</summary>
    public bool LateInTree;

    /// <summary>The box around all its shapes when it became late, for casts that test it one by one.</summary>
    public Vector3 LateMin, LateMax;

    /// <summary>Listed among the world's bodies that casts test one by one instead of in the flat arrays (see PhysicsWorld.BuildFlat).</summary>
    public bool Loose;

    /// <summary>Waiting in the world's queue of bodies whose transforms moved since the last sync.</summary>
    public bool Queued;

    /// <summary>A transform this body follows moved: the next sync looks at it.</summary>
    public void MarkMoved()
    {
        if (!Queued && Index >= 0)
        {
            Queued = true;
            movedQueue.Add(this);
        }
    }

    /// <summary>Hears the moves of <paramref name="t"/> (the body's own transform or a child collider's).</summary>
    public void Watch(Transform t) => (t.PhysicsBodies ??= new List<PhysicsBody>(1)).Add(this);

    public void Unwatch(Transform t)
    {
        if (t.PhysicsBodies is { } list && list.Remove(this) && list.Count == 0)
        {
            t.PhysicsBodies = null;
        }
    }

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
