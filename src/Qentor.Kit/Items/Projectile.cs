namespace Qentor.Kit;

/// <summary>
/// A shot in flight. It moves in straight steps and casts a ray over each step, so a fast
/// projectile cannot pass through a thin wall between frames. On the first hit it raises
/// <see cref="KitEvents.OnProjectileImpact"/> on the body it struck and ends: it goes back, inactive, to
/// the weapon that fired it, or is destroyed when it came from no weapon.
/// </summary>
public class Projectile : MonoBehaviour
{
    public float lifetime = 3f;

    private Vector3 velocity;
    private float damage;
    private float force;
    private int layers;
    private float age;
    private bool tinted;

    // Set by the weapon that pools this shot: a finished shot goes back to it instead of being destroyed.
    internal Action<Projectile>? ReturnToPool { get; set; }

    /// <summary>The body whose weapon fired this projectile.</summary>
    public GameObject? Originator { get; private set; }

    public Color BulletColor { get; private set; } = Color.White;

    public Color TrailColor { get; private set; } = Color.White;

    public Vector3 Velocity => velocity;

    /// <summary>
    /// Raised on a hit, with the hit, before the shot ends. A weapon's shots are pooled: a finished
    /// shot is deactivated and flies again on a later use, keeping its handlers, so subscribe once per object.
    /// </summary>
    public event Action<Projectile, RaycastHit>? Impact;

    /// <summary>
    /// Sends the shot off from where it stands, starting its lifetime afresh. Only colliders on
    /// <paramref name="layerMask"/> stop it, and never those of <paramref name="originator"/>.
    /// </summary>
    public void Launch(GameObject originator, Vector3 launchVelocity, float damageAmount, float impactForce, int layerMask)
    {
        age = 0f;
        Originator = originator;
        velocity = launchVelocity;
        damage = damageAmount;
        force = impactForce;
        layers = layerMask;
    }

    /// <summary>Colours the projectile's own mesh and trail, when it has them.</summary>
    public void Tint(Color bullet, Color trail)
    {
        // A pooled shot keeps its material copy and gradient; only a change of colour repaints.
        if (tinted && bullet == BulletColor && trail == TrailColor)
        {
            return;
        }
        tinted = true;
        BulletColor = bullet;
        TrailColor = trail;
        if (GetComponent<MeshRenderer>() is { } mesh && mesh.Material is { } material)
        {
            material.Color = bullet;
        }
        if (GetComponent<TrailRenderer>() is { } trailRenderer)
        {
            trailRenderer.ColorGradient = Gradient.FromColors(trail, trail with { A = 0f });
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age > lifetime)
        {
            Finish();
            return;
        }
        var from = Transform.Position;
        var step = velocity * dt;
        float length = step.Length();
        if (length <= 0f)
        {
            return;
        }
        var direction = step / length;
        if (CastSkippingOwner(from, direction, length, out var hit))
        {
            Transform.Position = hit.Point;
            Strike(hit, direction);
            return;
        }
        Transform.Position = from + step;
    }

    // A shot leaves from inside its own body's reach; the shooter's colliders never stop it.
    private bool CastSkippingOwner(Vector3 from, Vector3 direction, float length, out RaycastHit hit)
    {
        var origin = from;
        float left = length;
        for (int guard = 0; guard < 4; guard++)
        {
            if (!Physics.Raycast(origin, direction, out hit, left, layers))
            {
                return false;
            }
            if (Originator == null || !hit.Transform.IsChildOf(Originator!.Transform))
            {
                return true;
            }
            float advance = hit.Distance + 0.01f;
            origin += direction * advance;
            left -= advance;
            if (left <= 0f)
            {
                break;
            }
        }
        hit = default;
        return false;
    }

    private void Strike(RaycastHit hit, Vector3 direction)
    {
        Impact?.Invoke(this, hit);
        var body = hit.Collider.AttachedRigidbody is { } rb ? rb.GameObject : hit.Collider.GameObject;
        var target = body.GetComponentInParent<CharacterLocomotion>() is { } locomotion ? locomotion.GameObject : body;
        KitEvents.Raise(target, KitEvents.OnProjectileImpact, damage, hit.Point, direction * force, Originator, hit.Collider);
        Finish();
    }

    private void Finish()
    {
        if (ReturnToPool is { } pool && !IsDestroyed)
        {
            GameObject.SetActive(false);
            pool(this);
            return;
        }
        Destroy(GameObject);
    }
}
