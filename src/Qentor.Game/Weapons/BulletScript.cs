using System.Collections;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Tools;

namespace Qentor;

/// <summary>
/// One of the user's bullets in flight. It moves in straight steps and casts a ray over each
/// step, so it cannot pass through a wall between frames however fast it flies; damage is decided
/// only at its first contact. It shrinks along its planned flight and is recycled to the pool by
/// its lifetime routine, at a contact with something the shooter cannot hurt, or shortly after a
/// damaging contact.
/// </summary>
public class BulletScript : MonoBehaviour
{
    private const float MinPlannedFlight = 0.1f;

    public float destroyAfter = 1.5f;
    public bool destroyOnImpact;
    public float minDestroyTime = 0.02f;
    public float maxDestroyTime = 0.06f;
    public bool isActiveUserEffect = true;
    public bool isActiveEnvEffect;
    public Prefab? particlesForPlayer;
    public Prefab? particlesForEnvr;
    public MeshRenderer? meshBullet;
    public TrailRenderer? trailRender;
    public int damage = 10;
    public float critical = 1f;
    public CharacterController? characterController;
    public Vector3 pointShoot;
    public float timeToEnd = MinPlannedFlight;
    public float fixedTime = MinPlannedFlight;

    /// <summary>What a bullet can strike: level geometry and the bots' bodies, never the user's own.</summary>
    public int hitLayers = LayersRay.ShootLayers();

    private Vector3 velocity;
    private bool useGravity;
    private bool stopped;
    private GradientColorKey[]? trailKeys;
    private bool trailTinted;
    private Color trailColor;

    // The surface's normal at the last contact the flight found; a contact handed in from outside faces back along the flight.
    private Vector3 contactNormal;

    public Vector3 Velocity => velocity;

    /// <summary>True once the bullet has struck something and waits to be recycled.</summary>
    public bool HasHit => stopped;

    /// <summary>Arms a bullet just spawned from the pool; any routine left from its last flight is stopped.</summary>
    public void SetData(int damage, float critical, CharacterController? characterShooted, Vector3 shootPoint, bool isActiveGravity, Vector3 velocity, float distance)
    {
        var bulletPreset = BulletPreset.Instance;
        distance = Math.Min(distance, bulletPreset.MaxDistance);
        this.critical = critical;
        characterController = characterShooted;
        pointShoot = shootPoint;
        this.damage = damage;
        useGravity = isActiveGravity;
        this.velocity = velocity;
        stopped = false;
        Transform.LocalScale = new Vector3(bulletPreset.GetScale(0f));
        Tint(characterShooted != null && characterShooted!.Team == TeamType.Blue);
        float speed = velocity.Length();
        timeToEnd = speed > 0f ? distance / speed : 0f;
        if (timeToEnd == 0f)
        {
            timeToEnd = MinPlannedFlight;
        }
        fixedTime = Time.GameTime + timeToEnd;
        StopAllCoroutines();
        StartCoroutine(Lifetime());
    }

    private void Tint(bool blue)
    {
        var preset = UAPreset.Instance;
        if (meshBullet != null && meshBullet!.Material is { } material)
        {
            material.Color = blue ? preset.ColorBulletBlue : preset.ColorBulletRed;
        }
        if (trailRender != null)
        {
            var trail = trailRender!;
            var color = blue ? preset.ColorTrailBlue : preset.ColorTrailRed;
            // A pooled bullet keeps its trail's gradient: only a change of colour repaints it.
            if (trailTinted && color == trailColor)
            {
                trail.Clear();
                return;
            }
            trailTinted = true;
            trailColor = color;
            var gradient = trail.ColorGradient;
            var keys = gradient.ColorKeys;
            trailKeys ??= new GradientColorKey[keys.Length];
            if (trailKeys.Length != keys.Length)
            {
                trailKeys = new GradientColorKey[keys.Length];
            }
            for (int i = 0; i < keys.Length; i++)
            {
                trailKeys[i] = new GradientColorKey(color, keys[i].Time);
            }
            gradient.SetKeys(trailKeys, gradient.AlphaKeys);
            trail.ColorGradient = gradient;
            trail.Clear();
        }
    }

    private IEnumerator Lifetime()
    {
        yield return new WaitForSeconds(destroyAfter);
        ObjectPool.Recycle(GameObject);
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now < fixedTime)
        {
            float progress = Mathf.Clamp01(1f - (fixedTime - now) / timeToEnd);
            Transform.LocalScale = new Vector3(BulletPreset.Instance.GetScale(progress));
        }
        if (stopped)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (useGravity)
        {
            velocity += Physics.Gravity * dt;
        }
        var from = Transform.Position;
        var step = velocity * dt;
        float length = step.Length();
        if (length <= 0f)
        {
            return;
        }
        var direction = step / length;
        if (Physics.Raycast(from, direction, out var hit, length, hitLayers, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = hit.Point;
            contactNormal = hit.Normal;
            OnContact(hit.Collider);
            return;
        }
        Transform.Position = from + step;
    }

    /// <summary>The bullet's first contact with <paramref name="struck"/>: damage, effects and recycling.</summary>
    public void OnContact(Collider struck)
    {
        if (!Enabled || stopped)
        {
            return;
        }
        stopped = true;
        var back = velocity.LengthSquared() > 0f ? -Vector3.Normalize(velocity) : Vector3.Zero;
        var normal = contactNormal.LengthSquared() > 0f ? contactNormal : back;
        contactNormal = Vector3.Zero;
        velocity = Vector3.Zero;
        bool recycleNow = destroyOnImpact;
        if (!destroyOnImpact)
        {
            StartCoroutine(RecycleAfter(Random.Range(minDestroyTime, maxDestroyTime)));
        }
        var receiver = struck.GetComponentInParent<IDamageReceiver>();
        var shooterTeam = characterController != null ? characterController!.Team : TeamType.Unknown;
        if (receiver is not null && receiver.CanApplyDamage(shooterTeam))
        {
            bool isCritical = struck is SphereCollider;
            int dealt = isCritical ? (int)(critical * damage) : damage;
            receiver.ApplyDamage(new DamageInfo(dealt, characterController, pointShoot, 1f, null, isCritical));
            if (characterController is PlayerController)
            {
                GameEventManager.RaiseShootEnemy();
            }
            if (isActiveUserEffect && SpawnEffect(particlesForPlayer)?.GetComponentInChildren<CharacterHitPuff>() is { } puff)
            {
                var hitTeam = struck.GetComponentInParent<Character>() is { } hitCharacter ? hitCharacter.Team : TeamType.Unknown;
                puff.Show(hitTeam, isCritical, back);
            }
        }
        else
        {
            recycleNow = true;
            if (isActiveEnvEffect && SpawnEffect(particlesForEnvr)?.GetComponentInChildren<SurfaceImpact>() is { } impact)
            {
                impact.Land(normal, struck);
            }
        }
        if (recycleNow)
        {
            ObjectPool.Recycle(GameObject);
        }
    }

    private IEnumerator RecycleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ObjectPool.Recycle(GameObject);
    }

    // Only seen and heard, as the bots' impacts: nothing comes out of the pool with nothing drawn or heard.
    private GameObject? SpawnEffect(Prefab? template)
    {
        if (template is null || (Runtime.NothingDraws && Audio.NothingHeard))
        {
            return null;
        }
        var copy = ObjectPool.Spawn(template, Transform.Position, Quaternion.Identity);
        if (copy.GetComponentInChildren<ParticleSystem>() is { } particles)
        {
            particles.Stop(clear: true);
            particles.Play();
        }
        return copy;
    }
}
