using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Qentor.Engine;

// The collider shapes are one family: each is a Jitter shape that knows its collider.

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

    // What the wrapped shape is, read once: a shape is made anew whenever its size changes.
    private readonly Rounded rounded = shape switch
    {
        CapsuleShape c => new Rounded(true, c.Radius, c.Length),
        SphereShape s => new Rounded(true, s.Radius, -1f),
        _ => default,
    };

    private readonly record struct Rounded(bool Is, float Radius, float Length);

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (rounded.Is)
        {
            var inner = JVector.TransposedTransform(origin - Translation, Transformation);
            if (rounded.Length >= 0f ? StartsInside.Capsule(inner, rounded.Radius, rounded.Length) : StartsInside.Sphere(inner, rounded.Radius))
            {
                return StartsInside.Hit(out normal, out lambda);
            }
        }
        return base.LocalRayCast(origin, direction, out normal, out lambda);
    }
}

/// <summary>
/// A ray that starts inside a convex shape hits it at once with no normal, and every cast drops
/// such a hit. A cast from a fighter's eye starts inside its own capsule and head, where Jitter's
/// general ray cast iterates to find just that: a start clearly inside answers it directly, and
/// anything near the surface still goes the general way.
/// </summary>
internal static class StartsInside
{
    private const float Margin = 1e-3f;

    public static bool Capsule(in JVector p, float radius, float length)
    {
        float half = length * 0.5f;
        float y = p.Y - Math.Clamp(p.Y, -half, half);
        float r = radius - Margin;
        return r > 0f && p.X * p.X + y * y + p.Z * p.Z < r * r;
    }

    public static bool Sphere(in JVector p, float radius)
    {
        float r = radius - Margin;
        return r > 0f && p.LengthSquared() < r * r;
    }

    public static bool Hit(out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        return true;
    }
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

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => StartsInside.Capsule(origin, Radius, Length)
            ? StartsInside.Hit(out normal, out lambda)
            : base.LocalRayCast(origin, direction, out normal, out lambda);
}
