/*
 * Builds the object trees of weapons, bullets, casings and hit effects in code and registers each
 * as a named prefab. Register pairs names with builder methods; Build takes its numbers from
 * LookOf and ViewShapeOf, creates nodes through Child, Part and Particles, and wires them into the
 * gun script. The prefabs find each other by name: a weapon loads the bullet and casing, and a
 * bullet loads its hit effects. The names therefore have to be registered before a builder that
 * looks them up runs, and the weapon presets and sounds must be available by then too.
 */
using Qentor.Data;
using Qentor.Game.Sound;

namespace Qentor.Game.Content;

/// <summary>
/// The user's four weapons and what they fire. A weapon is a view camera (the user's eye while
/// the weapon is active, with its death-fall animator) and a gun model on the weapon layer, drawn
/// by the gun camera over the view: Sway (moved against the look), Pose (stance) and Kick (shots,
/// reloads) nest so their motions add up. The bullet, casing and impact effects are registered here too.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// The same constant is used to register a prefab and to load it, so a renamed effect cannot
    /// leave a builder asking for the old name.
    /// </summary>
    public const string BulletName = "UserBullet";
    public const string CasingName = "ShellCasing";
    public const string HitCharacterName = "Fx_HitCharacter";
    public const string HitEnvironmentName = "Fx_HitEnvironment";
    public const string BotHitCharacterName = "Fx_BotHitCharacter";
    public const string BotHitEnvironmentName = "Fx_BotHitEnvironment";

    // Bullets leave the muzzle toward the point this far along the view axis, so they meet the crosshair there.
    private const float ConvergenceDistance = 20f;

    /// <summary>
    /// Right of, below and in front of the eye. Build uses it twice, to place Sway and to work out
    /// the bullet direction, so the aim stays right when this is changed.
    /// </summary>
    private static readonly Vector3 HipPosition = new(0.2f, -0.2f, 0.5f);

    // Impact effects go back to the pool soon after their sparks die, so the pool stays small.
    private const float ImpactSeconds = 0.45f;

    // Casings are made on every shot: they share one material rather than carrying their own.
    private static Material? brass;

    /// <summary>
    /// Measures of one weapon in world units. Length and Height place the muzzle and the scope,
    /// Casing is where shells leave, and Scope decides whether BuildScope runs.
    /// </summary>
    private sealed record Look(float Length, float Height, float Width, Color Accent, Vector3 Casing, float MuzzleSize, bool Scope);

    public static void Register()
    {
        // BuildBullet looks up two hit effects that are registered further down, so a bullet must
        // not be built until this method has finished.
        Resources.Register(new Prefab(BulletName, BuildBullet));
        Resources.Register(new Prefab(CasingName, BuildCasing));
        // BuildImpact returns the root it was given, which lets the sound be added in the same
        // expression. A body hit throws 14 particles at up to 2.5 units a second, a wall hit 8
        // faster ones.
        Resources.Register(new Prefab(HitCharacterName, root => ImpactSound(BuildImpact(root, new Color(0.85f, 0.1f, 0.1f), 14, 2.5f), SoundNames.ImpactBody)));
        Resources.Register(new Prefab(HitEnvironmentName, root => ImpactSound(BuildImpact(root, new Color(0.9f, 0.85f, 0.7f), 8, 3.5f), SoundNames.ImpactWall)));
        Resources.Register(new Prefab(BotHitCharacterName, root => ImpactSound(BuildBotImpact(root, 10), SoundNames.ImpactBody)));
        Resources.Register(new Prefab(BotHitEnvironmentName, root => ImpactSound(BuildBotImpact(root, 6), SoundNames.ImpactWall)));
        // The loop variable is new in each pass, so every builder keeps its own weapon type. The
        // type's name becomes part of the prefab name, the preset name and the shot sound lookup;
        // renaming an enum member changes all three.
        foreach (var type in new[] { WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper })
        {
            string name = "Weapon_" + type;
            Resources.Register(new Prefab(name, root => Build(root, type)));
        }
    }

    /// <summary>The settings asset of the user's weapon of this type.</summary>
    public static string PresetName(WeaponType type) => "WeaponPreset_" + type;

    /// <summary>
    /// The last arm serves Assault and any type without an arm of its own, so a newly added weapon
    /// would look like the assault rifle until it gets one.
    /// </summary>
    private static Look LookOf(WeaponType type) => type switch
    {
        WeaponType.Pistol => new Look(0.2f, 0.09f, 0.045f, new Color(0.35f, 0.35f, 0.38f), new Vector3(0f, 0.04f, 0.02f), 0.08f, false),
        WeaponType.Shotgun => new Look(0.55f, 0.09f, 0.07f, new Color(0.45f, 0.3f, 0.18f), new Vector3(0.04f, 0.03f, 0.08f), 0.16f, false),
        WeaponType.Sniper => new Look(0.75f, 0.08f, 0.05f, new Color(0.28f, 0.33f, 0.24f), new Vector3(0.03f, 0.03f, 0.1f), 0.12f, true),
        _ => new Look(0.45f, 0.1f, 0.06f, new Color(0.2f, 0.22f, 0.2f), new Vector3(0.035f, 0.035f, 0.08f), 0.12f, false),
    };

    /// <summary>
    /// Shape name and scale handed to SoldierModel.ViewModel. As in LookOf, the last arm covers
    /// Assault and everything not listed.
    /// </summary>
    private static (string Shape, float Scale) ViewShapeOf(WeaponType type) => type switch
    {
        WeaponType.Pistol => ("Pistol", 0.95f),
        WeaponType.Shotgun => ("Shotgun", 0.65f),
        WeaponType.Sniper => ("Sniper", 0.72f),
        _ => ("Rifle", 0.56f),
    };

    /// <summary>A short warm light at a muzzle that shines while its flash lives.</summary>
    internal static MuzzleFlash AddFlashLight(Transform muzzle, ParticleSystem flash, float range)
    {
        // The light sits on the muzzle's own object and so moves with it; the MuzzleFlash
        // component receives both light and particles in order to tie one to the other.
        var light = muzzle.GameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.8f, 0.45f);
        light.Intensity = 2.5f;
        light.Range = range;
        var muzzleFlash = muzzle.GameObject.AddComponent<MuzzleFlash>();
        muzzleFlash.flash = flash;
        muzzleFlash.flashLight = light;
        return muzzleFlash;
    }

    private static void Build(GameObject root, WeaponType type)
    {
        root.Name = "Weapon_" + type;
        var look = LookOf(type);
        var cameraObject = new GameObject("ViewCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(root.Transform, false);
        var view = cameraObject.AddComponent<Camera>();
        view.NearClipPlane = 0.05f;
        view.FarClipPlane = 300f;
        // Leaves out the weapon layer, which the gun camera draws on top, and the player layer.
        // Without the first exclusion the gun would be drawn twice. BuildScope uses the same mask,
        // so change both together.
        view.CullingMask = LayerMask.AllLayers & ~(1 << ContentLayers.Weapon) & ~(1 << ContentLayers.Player);
        cameraObject.AddComponent<Animator>().RuntimeAnimatorController = GunAnimation.ViewCamera;

        // Sway carries the hip offset while Pose and Kick rest at zero, so each of the three can
        // be moved by its own source without overwriting the others.
        var sway = Child(root.Transform, "Sway", HipPosition);
        var pose = Child(sway, "Pose", Vector3.Zero);
        var kick = Child(pose, "Kick", Vector3.Zero);
        // One point for the model, the flash and the bullet, so that they line up. For the assault
        // rifle, 0.1 high and 0.45 long, it is (0, 0.02, 0.4275).
        var muzzleLocal = new Vector3(0f, look.Height * 0.2f, look.Length * 0.95f);
        var (shape, scale) = ViewShapeOf(type);
        SoldierModel.ViewModel(kick, shape, scale, muzzleLocal, ContentLayers.Weapon);
        var muzzle = Child(kick, "Muzzle", muzzleLocal);
        var flash = Particles(muzzle, "MuzzleFlash", new Color(1f, 0.85f, 0.4f), look.MuzzleSize, 0.05f, 0f, ContentLayers.Weapon);
        AddFlashLight(muzzle, flash, 4f);
        var sparks = Particles(muzzle, "Sparks", new Color(1f, 0.7f, 0.3f), 0.015f, 0.15f, 4f, ContentLayers.Weapon);
        var bulletSpawn = Child(kick, "BulletSpawn", muzzleLocal);
        // The eye is at the root's origin, because the view camera is parented there without an
        // offset; the sum is thus the muzzle as seen from the eye at rest.
        var fromEye = HipPosition + muzzleLocal;
        // Turns the spawn point slightly inward to make up for the gun being held to one side. For
        // the assault rifle the muzzle is at (0.2, -0.18, 0.9275), so the direction to (0, 0, 20)
        // is (-0.2, 0.18, 19.0725), about 0.6 degrees to the left and a little less upward.
        bulletSpawn.LocalRotation = QuaternionMath.LookRotation(new Vector3(0f, 0f, ConvergenceDistance) - fromEye, Vector3.UnitY);
        var casingSpawn = Child(kick, "CasingSpawn", look.Casing);

        var gun = root.AddComponent<AutomaticGunScriptLPFP>();
        // Looked up by the name from PresetName, so the settings asset has to be stored under
        // exactly that name.
        gun.weaponInfo = PresetLibrary.Get<WeaponPreset>(PresetName(type));
        gun.viewCamera = view;
        gun.swayTransform = sway;
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = GunAnimation.Gun;
        gun.anim = animator;
        gun.muzzleParticles = flash;
        gun.sparkParticles = sparks;
        gun.randomMuzzleflash = type == WeaponType.Assault;
        gun.Prefabs.bulletPrefab = Resources.Load<Prefab>(BulletName);
        gun.Prefabs.casingPrefab = Resources.Load<Prefab>(CasingName);
        gun.Spawnpoints.bulletSpawnPoint = bulletSpawn;
        gun.Spawnpoints.casingSpawnPoint = casingSpawn;
        gun.SoundClips.shootSound = SoundBank.Shot(type.ToString());
        gun.SoundClips.takeOutSound = SoundBank.Get(SoundNames.TakeOut);
        gun.SoundClips.holsterSound = SoundBank.Get(SoundNames.Holster);
        gun.SoundClips.reloadSoundOutOfAmmo = SoundBank.Get(SoundNames.ReloadEmpty);
        gun.SoundClips.reloadSoundAmmoLeft = SoundBank.Get(SoundNames.Reload);
        gun.SoundClips.aimSound = SoundBank.Get(SoundNames.AimIn);
        // The user's own gun is heard the same wherever the user stands: its sources are not placed.
        gun.mainAudioSource = root.AddComponent<AudioSource>();
        // The gun script decides when a clip plays; otherwise a source could sound as soon as the
        // weapon becomes active.
        gun.mainAudioSource.PlayOnAwake = false;
        gun.shootAudioSource = root.AddComponent<AudioSource>();
        gun.shootAudioSource.PlayOnAwake = false;
        root.AddComponent<GunFoley>();

        if (look.Scope)
        {
            BuildScope(kick, look);
        }
    }

    // A scope on the rifle whose lens shows a second, narrow camera through a render texture.
    private static void BuildScope(Transform kick, Look look)
    {
        // Each scoped weapon gets its own 256 by 256 texture, which joins the two halves of the
        // scope: the camera draws into it and the lens material shows it.
        var texture = new RenderTexture(256, 256) { Name = "ScopeView" };
        var lensMaterial = new Material(Shader.UnlitName) { Name = "ScopeLens", MainTexture = texture };
        var lens = Part(kick, "Lens", PrimitiveType.Quad, lensMaterial, new Vector3(0f, look.Height * 1.1f, look.Length * 0.2f - 0.125f), new Vector3(0.04f, 0.04f, 1f));
        // A quad faces -Z, toward the eye behind the scope.
        lens.LocalRotation = Quaternion.Identity;
        // At the height of the lens but 0.255 in front of it. For the sniper, 0.08 high and 0.75
        // long, the lens is at z 0.025 and the camera at z 0.28, both at y 0.088.
        var scopeObject = Child(kick, "ScopeCamera", new Vector3(0f, look.Height * 1.1f, look.Length * 0.2f + 0.13f)).GameObject;
        var scopeCamera = scopeObject.AddComponent<Camera>();
        scopeCamera.TargetTexture = texture;
        // Cameras of lower depth draw first, so the texture is filled before a camera of higher
        // depth shows the lens.
        scopeCamera.Depth = -1f;
        scopeCamera.NearClipPlane = 0.05f;
        scopeCamera.FarClipPlane = 300f;
        // Part puts the lens on the weapon layer, so leaving that layer out keeps the scope from
        // filming its own lens and the gun around it.
        scopeCamera.CullingMask = LayerMask.AllLayers & ~(1 << ContentLayers.Weapon) & ~(1 << ContentLayers.Player);
        scopeObject.AddComponent<SniperScopeContoller>().camera = scopeCamera;
    }

    private static void BuildBullet(GameObject root)
    {
        root.Name = BulletName;
        var slug = Primitive.Create(PrimitiveType.Sphere, "Slug", new Material(Shader.UnlitName) { Name = "Bullet", Color = new Color(1f, 0.9f, 0.5f) });
        slug.Transform.SetParent(root.Transform, false);
        // Stretched along Z, the direction of flight, so the sphere reads as a streak.
        slug.Transform.LocalScale = new Vector3(0.035f, 0.035f, 0.12f);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.06f;
        trail.StartWidth = 0.025f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.2f;
        // Fades to zero alpha while the width also runs to zero, so the trail has no visible end.
        trail.ColorGradient = Gradient.FromColors(new Color(1f, 0.9f, 0.6f), new Color(1f, 0.9f, 0.6f, 0f));
        var bullet = root.AddComponent<BulletScript>();
        bullet.meshBullet = slug.GetComponent<MeshRenderer>();
        bullet.trailRender = trail;
        // Long enough to cross any level at the slowest bullet speed; a short life keeps the pool small.
        bullet.destroyAfter = 0.6f;
        bullet.isActiveEnvEffect = true;
        // Loaded by name while the bullet is built, which is why the hit effects must be
        // registered by then.
        bullet.particlesForPlayer = Resources.Load<Prefab>(HitCharacterName);
        bullet.particlesForEnvr = Resources.Load<Prefab>(HitEnvironmentName);
    }

    private static void BuildCasing(GameObject root)
    {
        root.Name = CasingName;
        // The first casing creates the material and all later ones reuse it, so changing its
        // colour on one casing changes every casing.
        if (brass == null)
        {
            brass = new Material(Shader.Standard) { Name = "Brass", Color = new Color(0.85f, 0.65f, 0.25f) };
        }
        var shell = Primitive.Create(PrimitiveType.Cylinder, "Shell", brass);
        // On the weapon layer, so the view and scope cameras leave the shell out, as they do the
        // gun.
        shell.Layer = ContentLayers.Weapon;
        shell.Transform.SetParent(root.Transform, false);
        shell.Transform.LocalScale = new Vector3(0.012f, 0.02f, 0.012f);
        root.AddComponent<ShellCasing>();
    }

    // Each time the pool hands an impact out it becomes active at the hit, and its sound plays there.
    private static void ImpactSound(GameObject root, string clip)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = SoundBank.Get(clip);
        // Fully positional, unlike the gun's own sources: the hit is heard from where it happened
        // and fades between 1.5 and 45 units.
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 45f;
        source.Volume = 0.8f;
    }

    private static GameObject BuildImpact(GameObject root, Color color, int count, float speed)
    {
        // The 0.35 second lifetime has to stay below ImpactSeconds, or the pool would take the
        // effect back while particles are still visible. Layer 0 keeps it in the view camera's
        // picture.
        var particles = Particles(root.Transform, "Burst", color, 0.05f, 0.35f, speed, 0);
        // Replaces the single-particle burst that Particles sets up. Counts above its limit of 32
        // particles would be cut off.
        particles.Emission.SetBursts(new ParticleSystem.Burst(0f, count));
        particles.Main.GravityModifier = 0.6f;
        root.AddComponent<PoolableObject>().timeReturnToPool = ImpactSeconds;
        return root;
    }

    private static GameObject BuildBotImpact(GameObject root, int count)
    {
        var burst = Particles(root.Transform, "Burst", new Color(0.9f, 0.85f, 0.7f), 0.05f, 0.3f, 2.5f, 0);
        burst.Emission.SetBursts(new ParticleSystem.Burst(0f, count));
        var stars = Particles(burst.Transform, "Stars", Color.White, 0.03f, 0.25f, 4f, 0);
        // Integer division, plus one so that at least one star appears: a count of 10 gives 6
        // stars, 6 gives 4.
        stars.Emission.SetBursts(new ParticleSystem.Burst(0f, count / 2 + 1));
        var fx = root.AddComponent<EnvironmentBulletFx>();
        fx.root = burst;
        fx.starsRenderer = stars.GetComponent<ParticleSystemRenderer>();
        root.AddComponent<PoolableObject>().timeReturnToPool = ImpactSeconds;
        return root;
    }

    /// <summary>
    /// Makes a one-shot effect that stays still until it is told to play. Size, lifetime and speed
    /// are upper limits; each particle gets a random value below them, so a lifetime of 0.35 means
    /// 0.21 to 0.35 seconds.
    /// </summary>
    internal static ParticleSystem Particles(Transform parent, string name, Color color, float size, float lifetime, float speed, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = false;
        ps.Main.Duration = lifetime;
        ps.Main.StartLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        ps.Main.StartSpeed = new ParticleRange(speed * 0.5f, speed);
        ps.Main.StartSize = new ParticleRange(size * 0.7f, size);
        ps.Main.StartColor = color;
        ps.Main.MaxParticles = 32;
        // Particles already emitted stay where they are in the world instead of being dragged
        // along when the muzzle turns or kicks.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // No steady stream, only the burst at time zero. Its default of one particle suits the
        // muzzle flash; callers that need more set their own burst afterwards.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 1));
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.01f;
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.ParticleName) { Name = name, Color = color };
        return ps;
    }

    /// <summary>
    /// For visible pieces of the gun: unlike Child, it sets the weapon layer, without which the
    /// view camera would draw the piece as part of the world.
    /// </summary>
    private static Transform Part(Transform parent, string name, PrimitiveType kind, Material material, Vector3 position, Vector3 scale)
    {
        var go = Primitive.Create(kind, name, material);
        go.Layer = ContentLayers.Weapon;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        // Passing false keeps the new object's local values instead of its world position, so the
        // offset set next is measured from the parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
