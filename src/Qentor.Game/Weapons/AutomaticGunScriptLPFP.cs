/*
 * Turns a request to fire into pooled bullets plus sound, flash and animation, and keeps the gun's
 * handling state between requests. Init must run first, since it fills the magazine and records
 * the resting pose that the sway returns to. Shoot relies on flags that Update maintains: reload
 * and inspect come from the animator, running from the keyboard and the empty flag from the ammo
 * count. Reload and AutoReload refill the magazine, while LateUpdate moves the model after the
 * frame's updates. Bullets carry their own damage data from launch, so the gun takes no further
 * part in a hit.
 */
using System.Collections;
using Qentor.Game.Characters;
using Qentor.Tools;

namespace Qentor;

/// <summary>
/// The user's first-person gun: applies its own rate, magazine and state rules to each shot the
/// weapon controller asks for, plays the shot (sound, haptic pulse, animation, muzzle flash) and
/// launches pooled bullets. Every frame it drives the aim zoom of the gun camera, reload and
/// inspect states, holster, walk and run flags and the sway of the model against the look.
/// </summary>
public class AutomaticGunScriptLPFP : WeaponController
{
    /// <summary>
    /// State names are matched as text against the animator. The two reload names and the inspect
    /// name are also read back in Update, so renaming one on a single side breaks the block on
    /// shooting as well as the animation.
    /// </summary>
    public const string FireState = "Fire";
    public const string AimFireState = "Aim Fire";
    public const string ReloadOutOfAmmoState = "Reload Out Of Ammo";
    public const string ReloadAmmoLeftState = "Reload Ammo Left";
    public const string InspectState = "Inspect";
    public const string KnifeAttack1State = "Knife Attack 1";
    public const string KnifeAttack2State = "Knife Attack 2";
    public const string GrenadeThrowState = "GrenadeThrow";
    public const string AimParam = "Aim";
    public const string HolsterParam = "Holster";
    public const string WalkParam = "Walk";
    public const string RunParam = "Run";
    public const string InspectTrigger = "Inspect";
    public const string MuzzleTrigger = "StartAnim";

    /// <summary>
    /// Indexed by number key: 1 gives normal speed, 3 gives a quarter, and 5 stops scaled time.
    /// </summary>
    private static readonly float[] TimeScaleKeys = { 1f, 0.5f, 0.25f, 0.1f, 0f };

    /// <summary>The bullet and casing templates.</summary>
    public sealed class PrefabSet
    {
        public Prefab? bulletPrefab;
        public Prefab? casingPrefab;
    }

    /// <summary>Where casings and bullets appear.</summary>
    public sealed class SpawnpointSet
    {
        public Transform? casingSpawnPoint;
        public Transform? bulletSpawnPoint;
    }

    /// <summary>The weapon's sounds; any may be missing.</summary>
    public sealed class SoundClipSet
    {
        public AudioClip? shootSound;
        public AudioClip? takeOutSound;
        public AudioClip? holsterSound;
        public AudioClip? reloadSoundOutOfAmmo;
        public AudioClip? reloadSoundAmmoLeft;
        public AudioClip? aimSound;
    }

    public Vector3 initialSwayPosition;
    /// <summary>
    /// Game time of the last accepted shot, in seconds; refused attempts leave it alone.
    /// </summary>
    public float lastFired;
    public bool isReloading;
    public bool hasBeenHolstered;
    public bool isRunning;
    public bool isAiming;
    public bool isInspecting;
    public int currentAmmo;
    public bool outOfAmmo;
    public bool randomMuzzleflash;
    public int minRandomValue = 1;
    public int maxRandomValue = 5;
    /// <summary>
    /// The latest roll for the random flash; RandomFlash shows something just when it equals 1.
    /// </summary>
    public int randomMuzzleflashValue;
    public bool enableMuzzleflash = true;
    public ParticleSystem? muzzleParticles;
    public bool enableSparks = true;
    public ParticleSystem? sparkParticles;
    public int minSparkEmission = 1;
    public int maxSparkEmission = 7;
    public Animator? muzzleAnimatorController;
    public AudioSource? mainAudioSource;
    public AudioSource? shootAudioSource;
    public PrefabSet Prefabs = new();
    public SpawnpointSet Spawnpoints = new();
    public SoundClipSet SoundClips = new();
    public bool soundHasPlayed;

    /// <summary>The transform that sways against the look; the gun's own when none is set.</summary>
    public Transform? swayTransform;

    protected IInputController? inputController;
    /// <summary>
    /// Handed to each bullet as the shooter; the bullet takes its team from here to decide whom it
    /// may hurt.
    /// </summary>
    protected CharacterController? characterController;

    /// <summary>Shots fired since the gun was set up; refused attempts do not count.</summary>
    public int ShotsFired { get; private set; }

    private Transform SwayTarget => swayTransform != null ? swayTransform! : Transform;

    public override void Init(Camera gunCameraToUse, NavAgentMove agentMove)
    {
        base.Init(gunCameraToUse, agentMove);
        inputController = InputController.Instance;
        if (anim == null)
        {
            anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        }
        currentAmmo = weaponInfo.Ammo;
        characterController = GetComponentInParent<CharacterController>(includeInactive: true);
        // The rest pose is captured once, so swayTransform has to be assigned before Init; a
        // transform swapped in later would be pulled toward the old one's position.
        initialSwayPosition = SwayTarget.LocalPosition;
        if (shootAudioSource != null)
        {
            shootAudioSource!.Clip = SoundClips.shootSound;
        }
    }

    protected override void OnDestroy() => DebugOptions.Unregister(weaponInfo);

    /// <summary>
    /// Stores the request and returns it unchanged; the zoom, animator flag and aim sound follow in
    /// the next Update.
    /// </summary>
    public override bool SetAimingMode(bool trigger)
    {
        base.SetAimingMode(trigger);
        isAiming = trigger;
        return trigger;
    }

    public override void Shoot(Ray rayShoot)
    {
        // The ammo count itself is not tested here. Update raises outOfAmmo when the count is
        // exactly zero, and a reload clears it.
        if (outOfAmmo || isReloading || isInspecting || isRunning)
        {
            return;
        }
        float now = Time.GameTime;
        var preset = weaponInfo;
        // FireRate is the least number of seconds between shots, not shots per second. With 0.1
        // and a last shot at 2.0, a request at 2.05 is refused and one at 2.15 passes.
        if (!(now - lastFired > preset.FireRate))
        {
            return;
        }
        // lastShootTime holds a deadline, not the time of a shot. Past it the burst count restarts
        // at 0; up to it the shot counts as part of the same burst.
        if (now > lastShootTime)
        {
            lastShootTime = 0f;
            countShootsScatter = 0;
        }
        else
        {
            countShootsScatter++;
        }
        if (preset.IsActiveVibrationOnShoot)
        {
            Haptics.MediumImpact();
        }
        // Set after the rate check has passed, so holding the trigger does not keep pushing the
        // next shot back.
        lastFired = now;
        if (!preset.IsInfiniteAmmo)
        {
            currentAmmo--;
        }
        ShotsFired++;
        shootAudioSource?.PlayOneShot(SoundClips.shootSound);
        // Raised once the ammo and shot counts are updated, but before the bullets are spawned.
        RaiseShotFired();
        if (isAiming)
        {
            anim?.Play(AimFireState, 0, 0f);
            if (!randomMuzzleflash)
            {
                PlainFlash();
            }
            else
            {
                RandomFlash();
            }
        }
        else
        {
            anim?.Play(FireState, 0, 0f);
            if (randomMuzzleflash)
            {
                RandomFlash();
            }
            else if (enableMuzzleflash)
            {
                PlainFlash();
            }
        }
        // The ray supplies a distance, not a hit: the inverted mask skips the player's layer, and
        // the result sets how long the bullet takes to shrink. A miss passes float.MaxValue, which
        // BulletScript.SetData cuts to the preset's MaxDistance.
        float distance = Physics.Raycast(rayShoot, out var hit, float.PositiveInfinity, ~LayerMask.GetMask(Game.LayersRay.PlayerLayer))
            ? hit.Distance
            : float.MaxValue;
        var spawn = Spawnpoints.bulletSpawnPoint != null ? Spawnpoints.bulletSpawnPoint! : Transform;
        if (Prefabs.bulletPrefab is { } bulletPrefab)
        {
            // One shot costs one round however many bullets it launches; each bullet draws its own
            // scatter, so a multi-bullet shot spreads.
            for (int i = 0; i < preset.BulletsInShot; i++)
            {
                var copy = ObjectPool.Spawn(bulletPrefab, spawn.Position, spawn.Rotation);
                // The direction comes from the spawn point's rotation, not from rayShoot.
                // BulletForce acts as a speed factor, because the bullet moves by velocity times
                // frame time.
                var velocity = RandomRotateDirection(copy.Transform.Forward, GetScatter()) * preset.BulletForce;
                if (copy.GetComponent<BulletScript>() is { } bullet)
                {
                    // A disabled bullet ignores contacts, so a pooled copy is enabled before
                    // SetData arms it.
                    bullet.Enabled = true;
                    bullet.SetData(preset.Damage, preset.CriticalDamageMult, characterController, Transform.Position,
                        preset.IsActiveGravityBullet, velocity, distance);
                }
            }
        }
        if (Prefabs.casingPrefab is { } casingPrefab && Spawnpoints.casingSpawnPoint is { } casingPoint && casingPoint != null)
        {
            casingPrefab.Instantiate(casingPoint.Position, casingPoint.Rotation);
        }
        // With FireRate 0.1 and TimeToDisableScatter 0.2, a shot at 10.0 sets the deadline to
        // 10.3: firing at 10.2 continues the burst, firing at 10.4 starts a new one.
        lastShootTime = preset.FireRate + now + preset.TimeToDisableScatter;
    }

    private void PlainFlash()
    {
        if (muzzleParticles != null)
        {
            // Clearing first restarts the effect from its beginning when shots come faster than it
            // fades.
            muzzleParticles!.Stop(clear: true);
            muzzleParticles.Play();
        }
        if (muzzleAnimatorController != null)
        {
            muzzleAnimatorController!.SetTrigger(MuzzleTrigger);
        }
    }

    private void RandomFlash()
    {
        // The roll is redrawn once a frame in Update, not per shot, so this method merely reads
        // it.
        if (randomMuzzleflashValue != 1)
        {
            return;
        }
        if (enableSparks && sparkParticles != null)
        {
            sparkParticles!.Emit(Random.Range(minSparkEmission, maxSparkEmission));
        }
        if (enableMuzzleflash && muzzleParticles != null)
        {
            muzzleParticles!.Emit(1);
        }
    }

    protected override void Update()
    {
        var preset = weaponInfo;
        float dt = Time.DeltaTime;
        // The reload, inspect and run flags tested here are refreshed further down, so a change
        // made there affects the zoom one frame later.
        if (isAiming && !isReloading && !isRunning && !isInspecting)
        {
            anim?.SetBool(AimParam, true);
            if (gunCamera != null)
            {
                // Moves a fraction of the remaining gap each frame, so the zoom slows as it closes
                // in. With FovSpeed 10 and a 0.02 s frame the fraction is 0.2: from 60 toward 40
                // gives 56, then 52.8.
                gunCamera!.FieldOfView = Mathf.Lerp(gunCamera.FieldOfView, preset.AimFov, preset.FovSpeed * dt);
            }
            if (!soundHasPlayed)
            {
                mainAudioSource?.PlayOneShot(SoundClips.aimSound);
                soundHasPlayed = true;
            }
        }
        else
        {
            if (gunCamera != null)
            {
                gunCamera!.FieldOfView = Mathf.Lerp(gunCamera.FieldOfView, preset.DefaultFov, preset.FovSpeed * dt);
            }
            anim?.SetBool(AimParam, false);
            // Rearms the aim sound, so it plays again after a reload or run interrupts aiming,
            // even if the aim request was held throughout.
            soundHasPlayed = false;
        }
        if (randomMuzzleflash)
        {
            randomMuzzleflashValue = Random.Range(minRandomValue, maxRandomValue);
        }
        for (int i = 0; i < TimeScaleKeys.Length; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Time.TimeScale = TimeScaleKeys[i];
            }
        }
        if (anim != null && anim!.IsInitialized)
        {
            // Layer 0 of the animator decides both flags, overwriting the value Reload set.
            // Shooting is therefore unblocked when the reload state is left, with no timer
            // involved.
            var state = anim.GetCurrentAnimatorStateInfo(0);
            isReloading = state.IsName(ReloadOutOfAmmoState) || state.IsName(ReloadAmmoLeftState);
            isInspecting = state.IsName(InspectState);
        }
        if (!isInspecting)
        {
            if (Input.GetKeyDown(KeyCode.Q))
            {
                anim?.Play(KnifeAttack1State, 0, 0f);
            }
            if (Input.GetKeyDown(KeyCode.F))
            {
                anim?.Play(KnifeAttack2State, 0, 0f);
            }
            if (Input.GetKeyDown(KeyCode.G))
            {
                anim?.Play(GrenadeThrowState, 0, 0f);
            }
        }
        if (currentAmmo == 0)
        {
            outOfAmmo = true;
            if (preset.EnableAutoReload && !isReloading)
            {
                StartCoroutine(AutoReload());
            }
        }
        else
        {
            outOfAmmo = false;
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            anim?.SetTrigger(InspectTrigger);
        }
        if (Input.GetKeyDown(KeyCode.E))
        {
            // The same key toggles both ways; hasBeenHolstered remembers which way the next press
            // goes and so which sound fits.
            if (!hasBeenHolstered)
            {
                holstered = true;
                mainAudioSource?.PlayOneShot(SoundClips.holsterSound);
                hasBeenHolstered = true;
            }
            else
            {
                holstered = false;
                mainAudioSource?.PlayOneShot(SoundClips.takeOutSound);
                hasBeenHolstered = false;
            }
        }
        anim?.SetBool(HolsterParam, holstered);
        if (Input.GetKeyDown(KeyCode.R) && !isReloading && !isInspecting)
        {
            Reload();
        }
        anim?.SetBool(WalkParam, _agentMove != null && _agentMove!.IsMove);
        // Running needs both keys held, and it blocks shots and zoom until an Update sees one
        // released.
        isRunning = Input.GetKey(KeyCode.W) && Input.GetKey(KeyCode.LeftShift);
        anim?.SetBool(RunParam, isRunning);
    }

    /// <summary>Refills the magazine at once; the reload animation blocks shots while it plays.</summary>
    public void Reload()
    {
        // Set at once so that a shot requested before the next Update is already refused.
        isReloading = true;
        // Has to be tested before the flag is cleared below, since it chooses between the empty
        // and partial reload.
        if (outOfAmmo)
        {
            anim?.Play(ReloadOutOfAmmoState, 0, 0f);
            mainAudioSource?.PlayOneShot(SoundClips.reloadSoundOutOfAmmo);
        }
        else
        {
            anim?.Play(ReloadAmmoLeftState, 0, 0f);
            mainAudioSource?.PlayOneShot(SoundClips.reloadSoundAmmoLeft);
        }
        // Sets a full magazine whatever was left: 7 of 30 becomes 30, and no reserve is reduced.
        currentAmmo = weaponInfo.Ammo;
        outOfAmmo = false;
    }

    private IEnumerator AutoReload()
    {
        yield return new WaitForSeconds(weaponInfo.DelayAutoReload);
        // A manual reload during the delay clears the flag, and the animation and sound are then
        // not played a second time.
        if (outOfAmmo)
        {
            isReloading = true;
            anim?.Play(ReloadOutOfAmmoState, 0, 0f);
            mainAudioSource?.PlayOneShot(SoundClips.reloadSoundOutOfAmmo);
        }
        currentAmmo = weaponInfo.Ammo;
        outOfAmmo = false;
    }

    protected override void LateUpdate()
    {
        var preset = weaponInfo;
        // Turning sway off leaves the model at its current offset rather than returning it to
        // rest.
        if (!preset.WeaponSway)
        {
            return;
        }
        var look = inputController?.RotateCamera ?? Vector2.Zero;
        float dt = Time.DeltaTime;
        float s = preset.SwayAmount;
        float m = preset.MaxSwayAmount;
        // Each axis is pushed against the look and limited on its own. With look.X 10, SwayAmount
        // 2, a 0.02 s frame and a limit of 0.1, the raw -0.4 becomes -0.1. No look input gives the
        // rest position, which brings the model back.
        var target = new Vector3(Mathf.Clamp(-look.X * s * dt, -m, m), Mathf.Clamp(-look.Y * s * dt, -m, m), 0f) + initialSwayPosition;
        var sway = SwayTarget;
        sway.LocalPosition = VectorMath.Lerp(sway.LocalPosition, target, dt * preset.SwaySmoothValue);
    }
}
