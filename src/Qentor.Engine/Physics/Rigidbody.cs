using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Qentor.Engine;

/// <summary>
/// Makes the colliders on its object and children (those without a nearer body) move as one
/// body. A dynamic body is moved by the physics step, which writes its pose back to the transform
/// after each step; a kinematic body (<see cref="IsKinematic"/>) follows its transform, pushes
/// dynamic bodies and is pushed by nothing. Setting the transform of a dynamic body teleports it.
/// Velocities and forces set while the body is out of the world are kept for when it enters.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private CollisionDetectionMode detection;

    internal PhysicsBody? Body;

    /// <summary>Kinematic bodies follow their transform and ignore forces and gravity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Body?.ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Swept collision for fast small bodies such as bullets; anything but Discrete turns it on.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>World-space linear velocity in units a second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Jitter.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { } b && !isKinematic)
            {
                b.Jitter.Velocity = value;
                b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>World-space angular velocity in radians a second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.Jitter.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b && !isKinematic)
            {
                b.Jitter.AngularVelocity = value;
                b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's world position as of the last physics step or sync.</summary>
    public Vector3 Position => Body is { } b ? (Vector3)b.Jitter.Position : Transform.Position;

    /// <summary>Moves the body (through its transform) to a world position; the next step or query takes it up.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body (through its transform) to a world rotation; the next step or query takes it up.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>True while the physics engine has put the body to rest.</summary>
    public bool IsSleeping => Body is { } b && !isKinematic && !b.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Pushes the body through its centre. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var dv = VelocityChange(force, mode);
        if (isKinematic)
        {
            return;
        }
        Velocity += dv;
    }

    /// <summary>Pushes the body at a world point, which also spins it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        if (Body is not { } b)
        {
            AddForce(force, mode);
            return;
        }
        // Jitter takes an impulse: turn the vector into momentum delivered now.
        var impulse = VelocityChange(force, mode) * mass;
        JVector j = impulse;
        JVector p = position;
        b.Jitter.ApplyImpulse(j, p);
        velocity = b.Jitter.Velocity;
    }

    private Vector3 VelocityChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (Time.FixedDeltaTime / mass),
        ForceMode.Acceleration => v * Time.FixedDeltaTime,
        ForceMode.Impulse => v / mass,
        _ => v,
    };

    protected internal override void OnEnable() => PhysicsWorld.Current.AddRigidbody(this);

    protected internal override void OnDisable() => PhysicsWorld.RemoveRigidbody(this);

    internal void CaptureVelocity(RigidBody body)
    {
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;
}
