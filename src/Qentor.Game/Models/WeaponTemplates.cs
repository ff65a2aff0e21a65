using Qentor.Data;
using Qentor.Game.Content;
using Qentor.Game.Sound;

namespace Qentor.Game.Models;

/// <summary>
/// The user's four weapons and what they fire. A weapon is a view camera (the user's eye while
/// the weapon is active, with its death-fall animator) and a gun model on the weapon layer, drawn
/// by the gun camera over the view: Sway (moved against the look), Pose (stance) and Kick (shots,
/// reloads) nest so their motions add up. The bullet, casing and impact effects are registered here too.
/// </summary>
public static class WeaponTemplates
{
    public const string BulletName = "UserBullet";
    public const string CasingName = "ShellCasing";
    public const string HitCharacterName = "Fx_HitCharacter";
    public const string HitEnvironmentName = "Fx_HitEnvironment";
    public const string BotHitCharacterName = "Fx_BotHitCharacter";
    public const string BotHitEnvironmentName = "Fx_BotHitEnvironment";

    // Bullets leave the muzzle toward the point this far along the view axis, so they meet the crosshair there.
    private const float ConvergenceDistance = 20f;

    private static readonly Vector3 HipPosition = new(0.2f, -0.2f, 0.5f);

    // The weapon as seen, against where it fires from: the gun camera's 40° makes it look near and large.
    private static readonly Vector3 ViewOffset = new(0.03f, -0.01f, 0.22f);
    private static readonly Quaternion ViewTurn = QuaternionMath.Euler(-2f, -11f, 0f);

    // On a 9:16 window the gun camera shows more height: the weapon goes down and in to the lower right.
    private static readonly Vector3 PortraitShift = new(-0.06f, -0.2f, 0f);

    /// <summary>The aspect below which the gun camera keeps its width (a little wider than square).</summary>
    public const float GunCameraFitAspect = 1.2f;

    // Impact effects go back to the pool soon after their sparks die, so the pool stays small.
    private const float ImpactSeconds = 0.6f;

    // Casings are made on every shot: they share one mesh and one material rather than carrying their own.
    private static Material? brass;
    private static Mesh? caseMesh;

    // A little larger than a real case: it is seen for a moment, a few hand spans from the eye.
    private const float CasingRadius = 0.0045f;

    private sealed record Look(float Length, float Height, float Width, Color Accent, Vector3 Casing, float MuzzleSize, bool Scope);

    public static void Register()
    {
        Resources.Register(new Prefab(BulletName, BuildBullet));
        Resources.Register(new Prefab(CasingName, BuildCasing));
        Resources.Register(new Prefab(HitCharacterName, root => ImpactSound(BuildCharacterHit(root, bot: false), SoundNames.ImpactBody)));
        Resources.Register(new Prefab(HitEnvironmentName, root => ImpactSound(BuildSurfaceImpact(root, bot: false), SoundNames.ImpactWall)));
        Resources.Register(new Prefab(BotHitCharacterName, root => ImpactSound(BuildCharacterHit(root, bot: true), SoundNames.ImpactBody)));
        Resources.Register(new Prefab(BotHitEnvironmentName, root => ImpactSound(BuildSurfaceImpact(root, bot: true), SoundNames.ImpactWall)));
        foreach (var type in new[] { WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper })
        {
            string name = "Weapon_" + type;
            Resources.Register(new Prefab(name, root => Build(root, type)));
        }
    }

    /// <summary>The settings asset of the user's weapon of this type.</summary>
    public static string PresetName(WeaponType type) => "WeaponPreset_" + type;

    private static Look LookOf(WeaponType type) => type switch
    {
        WeaponType.Pistol => new Look(0.2f, 0.09f, 0.045f, new Color(0.35f, 0.35f, 0.38f), new Vector3(0f, 0.04f, 0.02f), 0.08f, false),
        WeaponType.Shotgun => new Look(0.55f, 0.09f, 0.07f, new Color(0.45f, 0.3f, 0.18f), new Vector3(0.04f, 0.03f, 0.08f), 0.16f, false),
        WeaponType.Sniper => new Look(0.75f, 0.08f, 0.05f, new Color(0.28f, 0.33f, 0.24f), new Vector3(0.03f, 0.03f, 0.1f), 0.12f, true),
        _ => new Look(0.45f, 0.1f, 0.06f, new Color(0.2f, 0.22f, 0.2f), new Vector3(0.035f, 0.035f, 0.08f), 0.12f, false),
    };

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
        view.CullingMask = LayerMask.AllLayers & ~(1 << ContentLayers.Weapon) & ~(1 << ContentLayers.Player);
        cameraObject.AddComponent<Animator>().RuntimeAnimatorController = GunAnimation.ViewCamera;
        // Fewer widen and soften rounds than the component's defaults: each is a pass over the
        // reduced buffers that software GL must finish before the next, and two soft rounds read well.
        var outliner = cameraObject.AddComponent<Outliner>();
        outliner.dilateIterations = 1;
        outliner.blurIterations = 2;
        outliner.dilateShift = 2f;

        var sway = Child(root.Transform, "Sway", HipPosition);
        var pose = Child(sway, "Pose", Vector3.Zero);
        var kick = Child(pose, "Kick", Vector3.Zero);
        // What the eye sees of the weapon sits a little farther off and turned in, so its side and
        // barrel show; the bullets' spawn point stays where the shots have always left from.
        var viewed = Child(kick, GunAnimation.ViewName, ViewOffset);
        viewed.LocalRotation = ViewTurn;
        var muzzleLocal = new Vector3(0f, look.Height * 0.2f, look.Length * 0.95f);
        var (shape, scale) = ViewShapeOf(type);
        var model = SoldierModel.ViewModel(viewed, shape, scale, muzzleLocal, ContentLayers.Weapon);
        var muzzle = Child(viewed, "Muzzle", muzzleLocal);
        var flash = Particles(muzzle, "MuzzleFlash", new Color(1f, 0.85f, 0.4f), look.MuzzleSize, 0.05f, 0f, ContentLayers.Weapon);
        AddFlashLight(muzzle, flash, 4f);
        var sparks = Particles(muzzle, "Sparks", new Color(1f, 0.7f, 0.3f), 0.015f, 0.15f, 4f, ContentLayers.Weapon);
        var bulletSpawn = Child(kick, "BulletSpawn", muzzleLocal);
        var fromEye = HipPosition + muzzleLocal;
        bulletSpawn.LocalRotation = QuaternionMath.LookRotation(new Vector3(0f, 0f, ConvergenceDistance) - fromEye, Vector3.UnitY);
        var casingSpawn = Child(viewed, "CasingSpawn", look.Casing);

        var gun = root.AddComponent<AutomaticGunScriptLPFP>();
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
        gun.mainAudioSource.PlayOnAwake = false;
        gun.shootAudioSource = root.AddComponent<AudioSource>();
        gun.shootAudioSource.PlayOnAwake = false;
        root.AddComponent<GunFoley>();

        if (look.Scope)
        {
            BuildScope(viewed, model);
        }
        var framing = root.AddComponent<ViewModelFraming>();
        framing.gun = gun;
        framing.sway = sway;
        framing.restPosition = HipPosition;
        framing.portraitShift = PortraitShift;
    }

    // A scope on the rifle whose lens shows a second, narrow camera through a render texture.
    private static void BuildScope(Transform kick, Transform model)
    {
        var texture = new RenderTexture(256, 256) { Name = "ScopeView" };
        var lensMaterial = new Material(Shader.UnlitName) { Name = "ScopeLens", MainTexture = texture };
        // The lens closes the rear of the model's scope tube (a hair behind it, so the tube's cap never covers it).
        float scale = model.LocalScale.X;
        var rear = model.LocalPosition + (SoldierModel.ScopeRear - new Vector3(0f, 0f, 0.002f)) * scale;
        float across = SoldierModel.ScopeRadius * 1.7f * scale;
        var lens = Part(kick, "Lens", PrimitiveType.Quad, lensMaterial, rear, new Vector3(across, across, 1f));
        // A quad faces -Z, toward the eye behind the scope.
        lens.LocalRotation = Quaternion.Identity;
        var scopeObject = Child(kick, "ScopeCamera", rear + new Vector3(0f, 0f, 0.25f)).GameObject;
        var scopeCamera = scopeObject.AddComponent<Camera>();
        scopeCamera.TargetTexture = texture;
        scopeCamera.Depth = -1f;
        scopeCamera.NearClipPlane = 0.05f;
        scopeCamera.FarClipPlane = 300f;
        scopeCamera.CullingMask = LayerMask.AllLayers & ~(1 << ContentLayers.Weapon) & ~(1 << ContentLayers.Player);
        scopeObject.AddComponent<SniperScopeContoller>().camera = scopeCamera;
    }

    private static void BuildBullet(GameObject root)
    {
        root.Name = BulletName;
        var slug = Primitive.Create(PrimitiveType.Sphere, "Slug", new Material(Shader.UnlitName) { Name = "Bullet", Color = new Color(1f, 0.9f, 0.5f) });
        slug.Transform.SetParent(root.Transform, false);
        slug.Transform.LocalScale = new Vector3(0.035f, 0.035f, 0.12f);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.06f;
        trail.StartWidth = 0.035f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.2f;
        trail.MaxWidthPerDistance = TracerWidthPerDistance;
        trail.ColorGradient = Gradient.FromColors(new Color(1f, 0.9f, 0.6f), new Color(1f, 0.9f, 0.6f, 0f));
        TracerCore(root.Transform, 0.04f, 0.012f);
        var bullet = root.AddComponent<BulletScript>();
        bullet.meshBullet = slug.GetComponent<MeshRenderer>();
        bullet.trailRender = trail;
        // Long enough to cross any level at the slowest bullet speed; a short life keeps the pool small.
        bullet.destroyAfter = 0.6f;
        bullet.isActiveEnvEffect = true;
        bullet.particlesForPlayer = Resources.Load<Prefab>(HitCharacterName);
        bullet.particlesForEnvr = Resources.Load<Prefab>(HitEnvironmentName);
    }

    /// <summary>A tracer never looks wider than this per unit of distance from the eye (about a third of a degree).</summary>
    public const float TracerWidthPerDistance = 0.006f;

    /// <summary>
    /// The white-hot thread inside a tracer: the team-coloured trail around it gives the colour, the
    /// core the brightness. It lives shorter than the trail, so the tracer's tail is all colour.
    /// </summary>
    internal static TrailRenderer TracerCore(Transform parent, float seconds, float width)
    {
        var go = new GameObject("TracerCore") { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        var core = go.AddComponent<TrailRenderer>();
        core.Time = seconds;
        core.StartWidth = width;
        core.EndWidth = 0f;
        core.MinVertexDistance = 0.2f;
        core.MaxWidthPerDistance = TracerWidthPerDistance * 0.4f;
        core.ColorGradient = Gradient.FromColors(new Color(1f, 1f, 0.95f), new Color(1f, 1f, 0.9f, 0f));
        return core;
    }

    private static void BuildCasing(GameObject root)
    {
        root.Name = CasingName;
        root.Layer = ContentLayers.Weapon;
        if (brass == null)
        {
            brass = new Material(Shader.Standard) { Name = "Brass", Color = new Color(0.9f, 0.68f, 0.26f) };
            var along = QuaternionMath.Euler(90f, 0f, 0f);
            // A rifle case along +Z: the body, the shoulder narrowing to the neck, and the base with its rim.
            caseMesh = new MeshBuilder()
                .Cylinder(new Vector3(0f, 0f, -0.003f), CasingRadius, CasingRadius, 0.022f, 8, along, caps: false)
                .Cylinder(new Vector3(0f, 0f, 0.0105f), CasingRadius, CasingRadius * 0.68f, 0.005f, 8, along, caps: false)
                .Cylinder(new Vector3(0f, 0f, 0.0155f), CasingRadius * 0.68f, CasingRadius * 0.68f, 0.005f, 8, along)
                .Cylinder(new Vector3(0f, 0f, -0.0155f), CasingRadius * 1.08f, CasingRadius * 1.08f, 0.003f, 8, along)
                .ToMesh("Casing");
        }
        // A new copy is made on every shot: one object with one mesh and one shared material is all it costs.
        root.AddComponent<MeshFilter>().SharedMesh = caseMesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = brass;
        root.AddComponent<ShellCasing>();
    }

    // Each time the pool hands an impact out it becomes active at the hit, and its sound plays there.
    private static void ImpactSound(GameObject root, string clip)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = SoundBank.Get(clip);
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 45f;
        source.Volume = 0.8f;
    }

    // Sparks, dust and a flash thrown off a wall; the bots' version also carries the shooting team's stars.
    private static GameObject BuildSurfaceImpact(GameObject root, bool bot)
    {
        var facing = Child(root.Transform, "Facing", Vector3.Zero);
        var sparks = Burst(facing, "Sparks", new Color(1f, 0.88f, 0.5f), 0.05f, 0.25f, 5f, 14, 60f);
        sparks.Main.GravityModifier = 1.2f;
        var dust = Burst(facing, "Dust", new Color(0.72f, 0.68f, 0.62f, 0.7f), 0.16f, 0.55f, 0.9f, 5, 35f);
        Fade(dust);
        dust.SizeOverLifetime.Enabled = true;
        dust.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        var flash = Burst(facing, "Flash", new Color(1f, 0.92f, 0.65f), 0.35f, 0.06f, 0f, 1, 0f);
        var systems = new List<ParticleSystem> { sparks, dust, flash };
        if (bot)
        {
            var stars = Burst(sparks.Transform, "Stars", Color.White, 0.04f, 0.22f, 4.5f, 5, 45f);
            systems.Add(stars);
            var fx = root.AddComponent<EnvironmentBulletFx>();
            fx.root = sparks;
            fx.starsRenderer = stars.GetComponent<ParticleSystemRenderer>();
        }
        var impact = root.AddComponent<SurfaceImpact>();
        impact.facing = facing;
        impact.systems = systems.ToArray();
        root.AddComponent<PoolableObject>().timeReturnToPool = ImpactSeconds;
        return root;
    }

    // A puff in the hit fighter's team colour; a critical hit adds a big bright burst, white sparks and a flash.
    private static GameObject BuildCharacterHit(GameObject root, bool bot)
    {
        var facing = Child(root.Transform, "Facing", Vector3.Zero);
        var puff = Burst(facing, "Puff", Color.White, 0.19f, 0.35f, 1.1f, 14, 45f);
        Fade(puff);
        var mist = Burst(facing, "Mist", Color.White, 0.34f, 0.4f, 0.3f, 3, 25f);
        Fade(mist);
        var critBurst = Burst(facing, "CriticalBurst", Color.White, 0.2f, 0.5f, 2.2f, 24, 75f);
        Fade(critBurst);
        critBurst.Main.GravityModifier = 0.5f;
        var critSparks = Burst(facing, "CriticalSparks", new Color(1f, 0.97f, 0.85f), 0.05f, 0.25f, 3.5f, 16, 70f);
        var critFlash = Burst(facing, "CriticalFlash", new Color(1f, 1f, 0.92f), 0.6f, 0.09f, 0f, 1, 0f);
        var always = new List<ParticleSystem> { puff, mist };
        if (bot)
        {
            var stars = Burst(puff.Transform, "Stars", Color.White, 0.035f, 0.22f, 4f, 5, 45f);
            always.Add(stars);
            var fx = root.AddComponent<EnvironmentBulletFx>();
            fx.root = puff;
            fx.starsRenderer = stars.GetComponent<ParticleSystemRenderer>();
        }
        var hit = root.AddComponent<CharacterHitPuff>();
        hit.facing = facing;
        hit.puff = puff;
        hit.always = always.ToArray();
        hit.critical = [critBurst, critSparks, critFlash];
        hit.tinted = [mist.GetComponent<ParticleSystemRenderer>()!, critBurst.GetComponent<ParticleSystemRenderer>()!];
        root.AddComponent<PoolableObject>().timeReturnToPool = ImpactSeconds;
        return root;
    }

    private static ParticleSystem Burst(Transform parent, string name, Color color, float size, float lifetime, float speed, int count, float cone)
    {
        var ps = Particles(parent, name, color, size, lifetime, speed, 0);
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, count));
        ps.Shape.Angle = cone;
        return ps;
    }

    private static void Fade(ParticleSystem ps)
    {
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.FromColors(Color.White, new Color(1f, 1f, 1f, 0f));
    }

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
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 1));
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.01f;
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.ParticleName) { Name = name, Color = color };
        return ps;
    }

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
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
