using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Kit;
using Qentor.Tools;

namespace Qentor;

/// <summary>
/// Sits on the bots' projectile and leaves an impact effect where it strikes: the character
/// effect on a body the shooter can hurt, the environment effect elsewhere, none on the user
/// (the user sees the damage indicator instead).
/// </summary>
public class EnvHitParticleSpawner : MonoBehaviour
{
    public Prefab? envParticle;
    public Prefab? botParticle;
    public Projectile? projectile;

    protected override void Awake()
    {
        projectile ??= GetComponent<Projectile>();
        if (projectile != null)
        {
            projectile!.Impact += OnImpact;
        }
    }

    protected override void OnDestroy()
    {
        if (projectile != null)
        {
            projectile!.Impact -= OnImpact;
        }
    }

    private void OnImpact(Projectile shot, RaycastHit hit) => OnHit(hit.Collider, hit.Normal);

    /// <summary>
    /// The projectile struck <paramref name="struck"/> where it now stands; <paramref name="normal"/>
    /// is the struck surface's (zero when unknown: the effect then faces back along the flight).
    /// </summary>
    public void OnHit(Collider struck, Vector3 normal = default)
    {
        // The effect is only seen and heard (its particles draw from their own generator): with
        // nothing drawn or heard no copy comes out of the pool, and none ages, plays or goes back.
        if (Runtime.NothingDraws && Audio.NothingHeard)
        {
            return;
        }
        var body = struck.AttachedRigidbody is { } rb ? rb.GameObject : struck.GameObject;
        if (body.GetComponent<PlayerController>() != null)
        {
            return;
        }
        var receiver = struck.GetComponentInParent<IDamageReceiver>();
        var originator = projectile != null ? projectile!.Originator : null;
        var shooter = originator != null ? originator!.GetComponent<Character>() : null;
        var team = shooter != null ? shooter!.Team : TeamType.Unknown;
        var template = receiver is not null && receiver.CanApplyDamage(team) ? botParticle : envParticle;
        if (template is null)
        {
            return;
        }
        var copy = ObjectPool.Spawn(template, Transform.Position, Quaternion.Identity);
        if (copy.GetComponentInChildren<EnvironmentBulletFx>() is { } fx)
        {
            fx.Init(team);
            fx.Replay();
        }
        var flight = projectile != null ? projectile!.Velocity : Vector3.Zero;
        var back = flight.LengthSquared() > 0f ? -Vector3.Normalize(flight) : Vector3.Zero;
        if (copy.GetComponentInChildren<CharacterHitPuff>() is { } puff)
        {
            var hitTeam = struck.GetComponentInParent<Character>() is { } hit ? hit.Team : TeamType.Unknown;
            puff.Show(hitTeam, false, back);
        }
        else if (copy.GetComponentInChildren<SurfaceImpact>() is { } impact)
        {
            impact.Land(normal.LengthSquared() > 0f ? normal : back, struck);
        }
    }
}
