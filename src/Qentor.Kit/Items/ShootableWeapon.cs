namespace Qentor.Kit;

/// <summary>
/// A weapon that fires projectiles from <see cref="firePoint"/> toward the owner's look source.
/// One <see cref="Use"/> fires <see cref="projectilesPerUse"/> projectiles, at most once per
/// <see cref="useRate"/> seconds, while the clip holds rounds; an empty clip reloads itself.
/// </summary>
public class ShootableWeapon : MonoBehaviour
{
    /// <summary>While set, projectiles and trails take this weapon's colours instead of their template's.</summary>
    public static bool ColorOverride { get; set; }

    /// <summary>While set, the game draws aiming aids for the bots.</summary>
    public static bool DebugShooting { get; set; }

    public float damageAmount = 10f;
    public int clipSize = 30;
    public int projectilesPerUse = 1;

    /// <summary>Half-angle in degrees of the cone the shots spread over, before the look source's accuracy.</summary>
    public float spread = 1f;

    /// <summary>Minimum seconds between two uses.</summary>
    public float useRate = 0.1f;

    public float reloadTime = 1.5f;
    public float projectileSpeed = 60f;
    public float impactForce = 1f;
    public Color bulletColor = Color.White;
    public Color trailColor = Color.White;
    public Transform? firePoint;
    public Prefab<Projectile>? projectilePrefab;

    /// <summary>Layers the projectiles can hit.</summary>
    public int impactLayers = LayerMask.AllLayers;

    private float lastUseTime = float.NegativeInfinity;
    private float reloadDoneTime;

    /// <summary>Rounds left before the weapon reloads; one use spends one round however many projectiles it fires.</summary>
    public int RoundsInClip { get; private set; }

    /// <summary>The body that owns the weapon: the one that receives credit for hits.</summary>
    public GameObject Owner => (GetComponentInParent<CharacterLocomotion>() as Component ?? this).GameObject;

    /// <summary>Raised after each use that fired, with the number of projectiles.</summary>
    public event Action<int>? Fired;

    // Finished shots of this weapon, inactive, ready to fly again: a bot fires several a second,
    // and building each anew would make every frame allocate. They die with the scene.
    private readonly Stack<Projectile> pool = new();
    private Action<Projectile>? returnToPool;

    private Projectile? TakePooled()
    {
        while (pool.Count > 0)
        {
            var p = pool.Pop();
            if (p != null)
            {
                return p;
            }
        }
        return null;
    }

    protected override void Awake() => RoundsInClip = clipSize;

    /// <summary>Fires once if the use rate and the clip allow it; returns whether it fired.</summary>
    public bool Use()
    {
        float now = Time.GameTime;
        if (now - lastUseTime < useRate)
        {
            return false;
        }
        if (RoundsInClip <= 0)
        {
            if (now < reloadDoneTime)
            {
                return false;
            }
            RoundsInClip = clipSize;
        }
        lastUseTime = now;
        var look = GetComponentInParent<LocalLookSource>();
        var origin = firePoint != null ? firePoint!.Position : Transform.Position;
        var owner = Owner;
        for (int i = 0; i < projectilesPerUse; i++)
        {
            var aim = look != null ? look!.AimPoint() : origin + Transform.Forward * 100f;
            var direction = Spread(aim - origin);
            Launch(origin, direction, owner);
        }
        RoundsInClip--;
        if (RoundsInClip <= 0)
        {
            reloadDoneTime = now + reloadTime;
        }
        Fired?.Invoke(projectilesPerUse);
        return true;
    }

    private Vector3 Spread(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            direction = Transform.Forward;
        }
        direction = Vector3.Normalize(direction);
        if (spread <= 0f)
        {
            return direction;
        }
        var tilt = Quaternion.CreateFromAxisAngle(Perpendicular(direction), Engine.Random.Range(0f, spread) * Mathf.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(direction, Engine.Random.Range(0f, 360f) * Mathf.Deg2Rad);
        return Vector3.Normalize(Vector3.Transform(direction, spin * tilt));
    }

    private static Vector3 Perpendicular(Vector3 d)
    {
        var axis = MathF.Abs(d.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(d, axis));
    }

    private void Launch(Vector3 origin, Vector3 direction, GameObject owner)
    {
        Projectile projectile;
        var rotation = QuaternionMath.LookRotation(direction, Vector3.UnitY);
        if (TakePooled() is { } pooled)
        {
            projectile = pooled;
            projectile.Transform.SetPositionAndRotation(origin, rotation);
            if (projectile.GetComponent<TrailRenderer>() is { } trail)
            {
                trail.Clear();
            }
            projectile.GameObject.SetActive(true);
        }
        else if (projectilePrefab is not null)
        {
            projectile = projectilePrefab.Instantiate(origin, rotation);
            projectile.ReturnToPool = returnToPool ??= pool.Push;
        }
        else
        {
            var go = new GameObject("Projectile");
            go.Transform.SetPositionAndRotation(origin, rotation);
            projectile = go.AddComponent<Projectile>();
        }
        if (ColorOverride)
        {
            projectile.Tint(bulletColor, trailColor);
        }
        projectile.Launch(owner, direction * projectileSpeed, damageAmount, impactForce, impactLayers);
    }
}
