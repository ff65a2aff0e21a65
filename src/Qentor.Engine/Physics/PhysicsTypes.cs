namespace Qentor.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one fixed step; heavier bodies change less.</summary>
    Force,
    /// <summary>An acceleration acting over one fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum; heavier bodies change less.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a rigid body avoids passing through thin things between steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Tested at each step's pose only: cheap, but fast small bodies can tunnel.</summary>
    Discrete,
    /// <summary>Swept between steps, so fast small bodies (bullets) stop at what they cross.</summary>
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;

    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; internal set; }
}

/// <summary>One point of contact between two colliders, seen from one of them.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// A collision as seen by one side: the other side's collider and body, and the contact. Made per
/// event; safe to keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object (its body's object when it has one, as usual in engines).</summary>
    public GameObject GameObject => Rigidbody is { } rb ? rb.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>This side's velocity minus the other side's, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact points; normals point from the other collider towards this one. Empty on exit.</summary>
    public ContactPoint[] Contacts => contacts;

    public int ContactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
