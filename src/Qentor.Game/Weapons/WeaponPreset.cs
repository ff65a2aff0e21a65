using Qentor.Data;
using Qentor.Engine;

namespace Qentor;

/// <summary>
/// Every number that decides how one weapon shoots, aims and sways; one asset per weapon, read at
/// the moment of use so an edit in the options panel acts at once. The user's active weapon is
/// listed in the panel under <see cref="OptionsCategory"/>.
/// </summary>
public sealed class WeaponPreset : ScriptableObject
{
    /// <summary>The options-panel heading of the writable properties while the weapon is active.</summary>
    public const string OptionsCategory = "Current weapon";

    [SerializeField] private WeaponType weaponType = WeaponType.None;
    [SerializeField] private bool enableAutoReload = true;
    [SerializeField] private float delayAutoReload = 0.2f;
    [SerializeField] private int damage = 20;
    [SerializeField] private float criticalDamageMult = 1f;
    [SerializeField] internal float fireRate = 0.25f;
    [SerializeField] private float fireDelay = 0f;
    [SerializeField] private float fireRestDelay = 0f;
    [SerializeField] private int bulletsInShot = 1;
    [SerializeField] private bool isInfiniteAmmo = true;
    [SerializeField] private int ammo = 31;
    [SerializeField] private bool isActiveVibrationOnShoot = true;
    [SerializeField] private float aimSensModifier = 1f;
    [SerializeField] private float scatter = 1f;
    [SerializeField] private int shootsToChangeScatter = 3;
    [SerializeField] private float scatterStep = 0.1f;
    [SerializeField] private float maxScatter = 2f;
    [SerializeField] private float timeToDisableScatter = 0.1f;
    [SerializeField] private float minDistance = 0f;
    [SerializeField] private float maxDistance = 30f;
    [SerializeField] private float radiusAutoAim = 0f;
    [SerializeField] private float radiusAutoAimHead = 0f;
    [SerializeField] private float bulletForce = 400f;
    [SerializeField] private float showBulletInMagDelay = 0.6f;
    [SerializeField] private bool isActiveGravityBullet = false;
    [SerializeField] private float fovSpeed = 15f;
    [SerializeField] private float defaultFov = 40f;
    [SerializeField] private float aimFov = 25f;
    [SerializeField] private float scopeFov = 6f;
    [SerializeField] private bool weaponSway = true;
    [SerializeField] private float swayAmount = 0.02f;
    [SerializeField] private float maxSwayAmount = 0.06f;
    [SerializeField] private float swaySmoothValue = 4f;
    [SerializeField] private CrosshairSettings crosshair = new();

    /// <summary>Kind of weapon; the HUD and the crosshair key their behaviour on it.</summary>
    public WeaponType Type => weaponType;

    /// <summary>An empty magazine reloads by itself.</summary>
    [Category(OptionsCategory)]
    public bool EnableAutoReload { get => enableAutoReload; set => enableAutoReload = value; }

    /// <summary>Seconds between running empty and the automatic reload.</summary>
    [Category(OptionsCategory)]
    public float DelayAutoReload { get => delayAutoReload; set => delayAutoReload = value; }

    /// <summary>Damage of one bullet.</summary>
    [Category(OptionsCategory)]
    public int Damage { get => damage; set => damage = value; }

    /// <summary>Factor on <see cref="Damage"/> when a bullet strikes a critical collider.</summary>
    [Category(OptionsCategory)]
    public float CriticalDamageMult { get => criticalDamageMult; set => criticalDamageMult = value; }

    /// <summary>Minimum seconds between two shots: a shot needs strictly more than this since the previous one.</summary>
    [Category(OptionsCategory)]
    public float FireRate { get => fireRate; set => fireRate = value; }

    /// <summary>Seconds the trigger must be held on a captured enemy before the first shot and after every shot; 0 turns the delay off.</summary>
    [Category(OptionsCategory)]
    public float FireDelay { get => fireDelay; set => fireDelay = value; }

    /// <summary>Seconds of aim-in delay refilled per second while the trigger is released.</summary>
    [Category(OptionsCategory)]
    public float FireRestDelay { get => fireRestDelay; set => fireRestDelay = value; }

    /// <summary>Bullets launched by one shot (a shotgun's pellets).</summary>
    [Category(OptionsCategory)]
    public int BulletsInShot { get => bulletsInShot; set => bulletsInShot = value; }

    /// <summary>Shots do not use up the magazine.</summary>
    [Category(OptionsCategory)]
    public bool IsInfiniteAmmo { get => isInfiniteAmmo; set => isInfiniteAmmo = value; }

    /// <summary>Magazine size; a reload refills to this.</summary>
    [Category(OptionsCategory)]
    public int Ammo { get => ammo; set => ammo = value; }

    /// <summary>Each shot gives a medium haptic pulse.</summary>
    [Category(OptionsCategory)]
    public bool IsActiveVibrationOnShoot { get => isActiveVibrationOnShoot; set => isActiveVibrationOnShoot = value; }

    /// <summary>Look-sensitivity factor while the aim mode is on.</summary>
    [Category(OptionsCategory)]
    public float AimSensModifier { get => aimSensModifier; set => aimSensModifier = value; }

    /// <summary>Base spread of a bullet, in degrees.</summary>
    [Category(OptionsCategory)]
    public float Scatter { get => scatter; set => scatter = value; }

    /// <summary>Consecutive shots fired at base spread before the spread grows.</summary>
    [Category(OptionsCategory)]
    public int ShootsToChangeScatter { get => shootsToChangeScatter; set => shootsToChangeScatter = value; }

    /// <summary>Degrees of spread added per consecutive shot beyond <see cref="ShootsToChangeScatter"/>.</summary>
    [Category(OptionsCategory)]
    public float ScatterStep { get => scatterStep; set => scatterStep = value; }

    /// <summary>Upper bound of the grown spread, in degrees.</summary>
    [Category(OptionsCategory)]
    public float MaxScatter { get => maxScatter; set => maxScatter = value; }

    /// <summary>Seconds after the fire-rate interval within which the next shot still counts as consecutive.</summary>
    [Category(OptionsCategory)]
    public float TimeToDisableScatter { get => timeToDisableScatter; set => timeToDisableScatter = value; }

    /// <summary>A target must be farther than this to be found.</summary>
    [Category(OptionsCategory)]
    public float MinDistance { get => minDistance; set => minDistance = value; }

    /// <summary>A target must be no farther than this to be found.</summary>
    [Category(OptionsCategory)]
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    /// <summary>Capture radius of the target finder at <see cref="MaxDistance"/> for the body; 0 accepts only a target on the line of sight.</summary>
    [Category(OptionsCategory)]
    public float RadiusAutoAim { get => radiusAutoAim; set => radiusAutoAim = value; }

    /// <summary>The same radius for the head.</summary>
    [Category(OptionsCategory)]
    public float RadiusAutoAimHead { get => radiusAutoAimHead; set => radiusAutoAimHead = value; }

    /// <summary>Launch speed of a bullet, in world units per second.</summary>
    [Category(OptionsCategory)]
    public float BulletForce { get => bulletForce; set => bulletForce = value; }

    /// <summary>Shown in the options panel only; nothing depends on it.</summary>
    [Category(OptionsCategory)]
    public float ShowBulletInMagDelay { get => showBulletInMagDelay; set => showBulletInMagDelay = value; }

    /// <summary>Bullets fall under gravity.</summary>
    [Category(OptionsCategory)]
    public bool IsActiveGravityBullet { get => isActiveGravityBullet; set => isActiveGravityBullet = value; }

    /// <summary>Speed of the gun camera's field-of-view blend, per second.</summary>
    [Category(OptionsCategory)]
    public float FovSpeed { get => fovSpeed; set => fovSpeed = value; }

    /// <summary>Gun camera field of view when not aiming, in degrees.</summary>
    [Category(OptionsCategory)]
    public float DefaultFov { get => defaultFov; set => defaultFov = value; }

    /// <summary>Gun camera field of view while aiming, in degrees.</summary>
    [Category(OptionsCategory)]
    public float AimFov { get => aimFov; set => aimFov = value; }

    /// <summary>Field of view of the sniper scope camera, in degrees.</summary>
    [Category(OptionsCategory)]
    public float ScopeFov { get => scopeFov; set => scopeFov = value; }

    /// <summary>The weapon model sways against look movement.</summary>
    [Category(OptionsCategory)]
    public bool WeaponSway { get => weaponSway; set => weaponSway = value; }

    /// <summary>Sway offset per unit of look input per second.</summary>
    [Category(OptionsCategory)]
    public float SwayAmount { get => swayAmount; set => swayAmount = value; }

    /// <summary>Bound of the sway offset on each axis, in local units.</summary>
    [Category(OptionsCategory)]
    public float MaxSwayAmount { get => maxSwayAmount; set => maxSwayAmount = value; }

    /// <summary>Speed at which the model follows its sway target, per second.</summary>
    [Category(OptionsCategory)]
    public float SwaySmoothValue { get => swaySmoothValue; set => swaySmoothValue = value; }

    /// <summary>The crosshair's spread behaviour for this weapon.</summary>
    public CrosshairSettings Crosshair => crosshair;

    /// <summary>
    /// Spread in degrees of a bullet when the gun has counted <paramref name="consecutiveShots"/>
    /// consecutive shots before this one (0 for the first of a burst): base spread up to
    /// <see cref="ShootsToChangeScatter"/>, then growing by <see cref="ScatterStep"/> per shot,
    /// never above <see cref="MaxScatter"/>.
    /// </summary>
    public float GetScatter(int consecutiveShots)
    {
        if (consecutiveShots <= shootsToChangeScatter)
        {
            return scatter;
        }
        float grown = scatter + scatterStep * (consecutiveShots - shootsToChangeScatter);
        return grown > maxScatter ? maxScatter : grown;
    }

    // Every bullet of a shot is an object of its own, made on the frame of the shot.
    internal const int MaxBulletsInShot = 1000;

    protected override IEnumerable<string> Validate()
    {
        foreach (var (name, value) in new[]
        {
            (nameof(delayAutoReload), delayAutoReload),
            (nameof(criticalDamageMult), criticalDamageMult),
            (nameof(fireRate), fireRate),
            (nameof(fireDelay), fireDelay),
            (nameof(fireRestDelay), fireRestDelay),
            (nameof(aimSensModifier), aimSensModifier),
            (nameof(scatter), scatter),
            (nameof(scatterStep), scatterStep),
            (nameof(maxScatter), maxScatter),
            (nameof(timeToDisableScatter), timeToDisableScatter),
            (nameof(minDistance), minDistance),
            (nameof(radiusAutoAim), radiusAutoAim),
            (nameof(radiusAutoAimHead), radiusAutoAimHead),
            (nameof(showBulletInMagDelay), showBulletInMagDelay),
            (nameof(fovSpeed), fovSpeed),
            (nameof(swayAmount), swayAmount),
            (nameof(maxSwayAmount), maxSwayAmount),
            (nameof(swaySmoothValue), swaySmoothValue),
        })
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                yield return $"{name} is {value}: it must be 0 or more.";
            }
        }
        if (damage < 0)
        {
            yield return $"damage is {damage}: it must be 0 or more.";
        }
        if (bulletsInShot < 1)
        {
            yield return $"bulletsInShot is {bulletsInShot}: a shot launches at least one bullet.";
        }
        else if (bulletsInShot > MaxBulletsInShot)
        {
            yield return $"bulletsInShot is {bulletsInShot}: a shot launches at most {MaxBulletsInShot} bullets (each is an object of its own).";
        }
        if (ammo < 1)
        {
            yield return $"ammo is {ammo}: a magazine holds at least one round.";
        }
        if (shootsToChangeScatter < 0)
        {
            yield return $"shootsToChangeScatter is {shootsToChangeScatter}: it must be 0 or more.";
        }
        // The finder divides by the span between the two distances.
        if (!(maxDistance > minDistance) || float.IsInfinity(maxDistance))
        {
            yield return $"maxDistance ({maxDistance}) must be above minDistance ({minDistance}).";
        }
        if (!(bulletForce > 0f) || float.IsInfinity(bulletForce))
        {
            yield return $"bulletForce is {bulletForce}: a bullet needs a speed above 0.";
        }
        foreach (var (name, value) in new[] { (nameof(defaultFov), defaultFov), (nameof(aimFov), aimFov), (nameof(scopeFov), scopeFov) })
        {
            if (!(value > 0f && value < 180f))
            {
                yield return $"{name} is {value}: a field of view lies between 0 and 180 degrees.";
            }
        }
        if (crosshair is null)
        {
            yield return "crosshair is missing: every weapon needs its crosshair settings.";
        }
        else
        {
            foreach (var problem in crosshair.Validate("crosshair."))
            {
                yield return problem;
            }
        }
    }

    protected override IEnumerable<(string Path, string Text)> Warnings()
    {
        if (fireRate == 0f)
        {
            yield return ("$.fireRate", "0 s between shots: the weapon fires on every frame the trigger allows.");
        }
    }
}
