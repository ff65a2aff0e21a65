using Jitter2.Collision.Shapes;

namespace Qentor.Engine;

/// <summary>
/// A shape that takes part in physics: ray casts, contacts and triggers. A collider joins the
/// nearest enabled <see cref="Rigidbody"/> on its object or a parent; without one it is static
/// (it may still be moved by its transform). It enters the world when enabled and active and
/// leaves it when disabled, deactivated or destroyed, which ends its contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;

    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;

    /// <summary>Changes on every registration, so contacts from an earlier life never match a new one.</summary>
    internal int PhysicsId;

    /// <summary>A trigger reports overlaps through the trigger handlers and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            Rebind();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body is { } b ? b.Owner : IsAttached ? FindRigidbody() : null;

    /// <summary>World-space axis-aligned box around the collider as its transform stands now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider's solid nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>
    /// The collider's shape at the given absolute world scale, centred on its own origin, unrotated;
    /// tagged with <paramref name="owner"/> when given (a shape placed in its body without an offset).
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale, Collider? owner);

    protected internal override void OnEnable() => Rebind();

    protected internal override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    internal Rigidbody? FindRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Rigidbody rb && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Puts the collider on the body it belongs to now (or takes it out when it should not be in the world).</summary>
    internal void Rebind()
    {
        PhysicsWorld.RemoveCollider(this);
        if (IsActiveAndEnabled && GameObject.ActiveInHierarchy)
        {
            PhysicsWorld.Current.AddCollider(this, FindRigidbody());
        }
    }

    /// <summary>Rebuilds the shape after a size change, keeping the collider's contacts (setters skip it when nothing changed).</summary>
    protected void ShapeChanged()
    {
        if (Body is not null)
        {
            PhysicsWorld.Current.RebuildShape(this);
        }
    }

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

/// <summary>A box given by its centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
            {
                return;
            }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full extents along the local axes, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
            {
                return;
            }
            size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var h = size * 0.5f;
            // The world extent along each axis is the sum of the absolute projected half axes.
            var ex = Vector3.Abs(Vector3.TransformNormal(new Vector3(h.X, 0, 0), m))
                   + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, h.Y, 0), m))
                   + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, h.Z), m));
            return new Bounds(c, ex * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position) - center;
        var h = size * 0.5f;
        return Transform.TransformPoint(center + Vector3.Clamp(local, -h, h));
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, Collider? owner)
    {
        var s = Vector3.Max(Vector3.Abs(size) * absScale, new Vector3(1e-4f));
        return owner is null ? new BoxShape(s.X, s.Y, s.Z) : new ColliderBox(s.X, s.Y, s.Z, owner);
    }
}

/// <summary>A sphere; under non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
            {
                return;
            }
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
            {
                return;
            }
            radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    private float WorldRadius => RadiusAt(Vector3.Abs(Transform.LossyScale));

    private float RadiusAt(Vector3 absScale) => MathF.Max(MathF.Abs(radius) * MaxComponent(absScale), 1e-4f);

    public override Bounds Bounds => new(Transform.TransformPoint(center), new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = Transform.TransformPoint(center);
        var d = position - c;
        float len = d.Length();
        float r = WorldRadius;
        return len <= r ? position : c + d / len * r;
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, Collider? owner)
    {
        float r = RadiusAt(absScale);
        return owner is null ? new SphereShape(r) : new ColliderSphere(r, owner);
    }
}

/// <summary>
/// An upright capsule (along the local Y axis) given by its centre, radius and full height, caps
/// included. Changing the height or centre at run time (crouching) rebuilds the shape at once.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
            {
                return;
            }
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
            {
                return;
            }
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height including both caps; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height == value)
            {
                return;
            }
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the height and the centre together (a crouch moves both), rebuilding the shape once.</summary>
    public void SetHeightAndCenter(float newHeight, Vector3 newCenter)
    {
        if (height == newHeight && center == newCenter)
        {
            return;
        }
        height = newHeight;
        center = newCenter;
        ShapeChanged();
    }

    internal override Vector3 LocalCenter => center;

    private (float Radius, float HalfSegment) WorldSize(Vector3 absScale)
    {
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z), 1e-4f);
        float half = MathF.Max(MathF.Abs(height) * absScale.Y * 0.5f - r, 0f);
        return (r, half);
    }

    private (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var (r, half) = WorldSize(Vector3.Abs(Transform.LossyScale));
        var c = Transform.TransformPoint(center);
        var up = Transform.Up * half;
        return (c - up, c + up, r);
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * t;
        var d = position - q;
        float len = d.Length();
        return len <= r ? position : q + d / len * r;
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, Collider? owner)
    {
        var (r, half) = WorldSize(absScale);
        if (half < 1e-4f)
        {
            return owner is null ? new SphereShape(r) : new ColliderSphere(r, owner);
        }
        return owner is null ? new CapsuleShape(r, half * 2f) : new ColliderCapsule(r, half * 2f, owner);
    }
}
