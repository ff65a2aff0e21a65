/*
 * Builds the scenes that weapon tests play out in the engine: a gun wired up and activated, box
 * walls, and targets that log the damage they take. Preset supplies settings that Gun copies by
 * reference into a ProbeGun before initialising it, Wall and Target give shots something to meet,
 * and Frames moves the runtime forward so their effects can be read from a Dummy's Hits. The class
 * holds no state of its own; what it creates lives in the engine.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Tests.Weapons;

/// <summary>Small scenes for the weapon tests: a gun on its own, walls, damage receivers.</summary>
internal static class WeaponFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Receives bullets and records every hit; its team decides whether a shooter may hurt it.</summary>
    public sealed class Dummy : MonoBehaviour, IDamageReceiver
    {
        public TeamType team = TeamType.Red;
        public List<DamageInfo> Hits { get; } = new();

        public DamageObjectType Type => DamageObjectType.Character;

        /// <summary>
        /// A default Red dummy answers false to a Red shooter and true to other teams.
        /// </summary>
        public bool CanApplyDamage(TeamType teamType) => teamType != team;

        /// <summary>
        /// Records without consulting the team, so a caller that skips CanApplyDamage still shows
        /// up in Hits.
        /// </summary>
        public void ApplyDamage(DamageInfo damageInfo) => Hits.Add(damageInfo);
    }

    public sealed class ProbeGun : AutomaticGunScriptLPFP
    {
        public int Consecutive => countShootsScatter;

        /// <summary>
        /// The ! only quiets the compiler: a gun with no camera set yields null here.
        /// </summary>
        public Camera GunCam => gunCamera!;
    }

    public static void Layers() => ContentLayers.Name();

    public static WeaponPreset Preset(Action<WeaponPreset>? tune = null)
    {
        var preset = new WeaponPreset { FireRate = 0.25f, IsActiveVibrationOnShoot = true, Scatter = 0f, MaxScatter = 0f };
        // Runs after the defaults are set, so a test can override any of them; null keeps them
        // all.
        tune?.Invoke(preset);
        return preset;
    }

    /// <summary>A gun with a view camera, an animator with the gun's states, and bullets from the real bullet template.</summary>
    public static ProbeGun Gun(WeaponPreset preset, bool withBullets = true)
    {
        Layers();
        // Registers the templates only when the bullet cannot be loaded yet, so a second gun in
        // the same runtime reuses them.
        if (withBullets && Resources.Load<Prefab>(WeaponTemplates.BulletName) is null)
        {
            ContentMaterials.Register();
            WeaponTemplates.Register();
        }
        var root = new GameObject("Gun");
        var cam = new GameObject("ViewCamera");
        cam.Transform.SetParent(root.Transform, false);
        var gun = root.AddComponent<ProbeGun>();
        gun.weaponInfo = preset;
        gun.viewCamera = cam.AddComponent<Camera>();
        // Nests Gun, Sway, Pose, Kick, the view and the magazine, each under the one before.
        var sway = new GameObject("Sway");
        sway.Transform.SetParent(root.Transform, false);
        var pose = new GameObject("Pose");
        pose.Transform.SetParent(sway.Transform, false);
        var kick = new GameObject("Kick");
        kick.Transform.SetParent(pose.Transform, false);
        var viewed = new GameObject(GunAnimation.ViewName);
        viewed.Transform.SetParent(kick.Transform, false);
        new GameObject(SoldierModel.MagazineName).Transform.SetParent(viewed.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = GunAnimation.Gun;
        gun.anim = animator;
        gun.swayTransform = sway.Transform;
        if (withBullets)
        {
            gun.Prefabs.bulletPrefab = Resources.Load<Prefab>(WeaponTemplates.BulletName);
        }
        var gunCamera = new GameObject("GunCamera").AddComponent<Camera>();
        // Called once the preset, view camera, animator, sway and bullet are assigned, so Init and
        // Activate find them set.
        gun.Init(gunCamera, null!);
        gun.Activate();
        return gun;
    }

    public static Ray Forward(Vector3 origin) => new(origin, Vector3.UnitZ);

    /// <summary>A static box on the "Level" layer.</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { Layer = ContentLayers.Level };
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A body (box) with a head (sphere) above it on the "SubCharacter" layer.</summary>
    public static Dummy Target(Vector3 feet, TeamType team = TeamType.Red)
    {
        // Above the feet the body spans 0 to 1.4 and the head 1.42 to 1.78 (1.6 ± 0.18). Only the
        // root carries the Dummy, so a hit on the head must look to its parent.
        var root = new GameObject("Target") { Layer = ContentLayers.SubCharacter };
        root.Transform.Position = feet;
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.6f, 1.4f, 0.6f);
        body.Center = new Vector3(0f, 0.7f, 0f);
        var head = new GameObject("Head") { Layer = ContentLayers.SubCharacter };
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.18f;
        var dummy = root.AddComponent<Dummy>();
        dummy.team = team;
        return dummy;
    }

    /// <summary>
    /// Zero or a negative count ticks nothing.
    /// </summary>
    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick();
        }
    }
}
