using Qentor.Data;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Galleries;

/// <summary>
/// "FirstPerson": the user's four weapons in turn as the user sees them, in front of a wall, each
/// for <see cref="SecondsPerWeapon"/> seconds: a short burst (flash, casings, tracers, impacts), then
/// a reload (the magazine out and in). A shot at 4n + 2.4 seconds catches weapon n's magazine out.
/// </summary>
public static class FirstPersonGallery
{
    public const string Name = "FirstPerson";
    public const float SecondsPerWeapon = 4f;

    private static readonly WeaponType[] Order = [WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper];

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        GameScenes.Sun();
        PoseGallery.ShootingRange(wallDistance: 7f, wallWidth: 12f);

        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var gunCamera = new GameObject("GunCamera").AddComponent<Camera>();
        gunCamera.Transform.SetParent(eye.Transform, false);
        gunCamera.Depth = 1f;
        gunCamera.ClearFlags = CameraClearFlags.Depth;
        gunCamera.CullingMask = 1 << ContentLayers.Weapon;
        gunCamera.NearClipPlane = 0.01f;
        gunCamera.FieldOfView = 55f;
        gunCamera.FitWidthBelowAspect = WeaponTemplates.GunCameraFitAspect;
        var guns = new AutomaticGunScriptLPFP[Order.Length];
        for (int i = 0; i < Order.Length; i++)
        {
            var root = Resources.Load<Prefab>("Weapon_" + Order[i])!.Instantiate(eye.Transform);
            guns[i] = root.GetComponent<AutomaticGunScriptLPFP>()!;
            guns[i].Init(gunCamera, null!);
            guns[i].Deactivate();
        }
        eye.AddComponent<Driver>().guns = guns;
    }

    /// <summary>Shows each weapon in turn: taken out, a burst at the wall, a reload.</summary>
    private sealed class Driver : MonoBehaviour
    {
        public AutomaticGunScriptLPFP[] guns = null!;

        private int shown = -1;
        private bool reloaded;

        protected override void Update()
        {
            float now = Time.GameTime;
            int index = (int)(now / SecondsPerWeapon) % guns.Length;
            float into = now % SecondsPerWeapon;
            if (index != shown)
            {
                if (shown >= 0)
                {
                    guns[shown].Deactivate();
                }
                shown = index;
                reloaded = false;
                guns[index].Activate();
                guns[index].StartMove(true);
            }
            var gun = guns[index];
            if (into is > 0.6f and < 1.6f)
            {
                gun.Shoot(new Ray(Transform.Position, Transform.Forward));
            }
            if (into >= 2f && !reloaded)
            {
                reloaded = true;
                gun.Reload();
            }
        }
    }
}
