using Qentor.Data;
using Qentor.Game.Content;
using Qentor.Game.Models;
using Qentor.Tools;

namespace Qentor.Game.Galleries;

/// <summary>
/// "Impacts": a wall, a Red and a Blue soldier and a steady stream of shots, where tracers, wall
/// sparks and scorch marks, team-coloured hit puffs, critical head hits and a fallen Blue soldier's
/// head bursting into helmet, face and visor pieces every few seconds are checked by eye, close up.
/// </summary>
public static class EffectsGallery
{
    public const string Name = "Impacts";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        GameScenes.Sun();
        PoseGallery.ShootingRange(wallDistance: 4f, wallWidth: 8f);
        var red = PoseGallery.Soldier(new Vector3(-1.6f, 0f, 2.6f), 200f, 1.55f, new Characters.SoldierPose { Aim = 1f }, TeamType.Red, out var redHead);
        var blue = PoseGallery.Soldier(new Vector3(1.7f, 0f, 2.4f), 160f, 1.55f, new Characters.SoldierPose { Aim = 1f }, TeamType.Blue, out _);

        var fallen = PoseGallery.Soldier(new Vector3(0.2f, 0f, 2.2f), 180f, 1.55f, new Characters.SoldierPose { Death = 0.35f, DeathDirection = 1f }, TeamType.Blue, out var fallenHead);
        fallenHead.GameObject.SetActive(false);
        fallen.PoseNow();

        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0f, 1.5f, -0.6f);
        cameraObject.Transform.Rotation = QuaternionMath.LookRotation(new Vector3(0f, 1.25f, 4f) - cameraObject.Transform.Position);
        var driver = cameraObject.AddComponent<Driver>();
        driver.redChest = red.Transform.Position + new Vector3(0f, 1.15f, 0f);
        driver.redHead = redHead.Position;
        driver.blueChest = blue.Transform.Position + new Vector3(0f, 1.15f, 0f);
        driver.burstAt = fallenHead;
    }

    /// <summary>Fires at the wall on a fixed pattern and plays hits on the soldiers in turn.</summary>
    private sealed class Driver : MonoBehaviour
    {
        private const float ShotInterval = 0.1f, HitInterval = 0.25f, BurstInterval = 2.5f;

        public Vector3 redChest, redHead, blueChest;
        public Transform burstAt = null!;

        private float nextShot, nextHit, nextBurst = 0.5f;
        private int shots, hits;

        protected override void Update()
        {
            float now = Time.GameTime;
            if (now >= nextShot)
            {
                nextShot = now + ShotInterval;
                Fire(shots++);
            }
            if (now >= nextHit)
            {
                nextHit = now + HitInterval;
                Hit(hits++);
            }
            if (now >= nextBurst)
            {
                nextBurst = now + BurstInterval;
                // As the exploder does: the burst at the head, every piece given the team's body material.
                var burst = HeadBurstTemplate.Prefab.Instantiate(burstAt.Position, burstAt.Rotation);
                var material = GameSettings.Instance.GetTeamMaterial(TeamType.Blue);
                foreach (var r in burst.GetComponentsInChildren<Renderer>())
                {
                    r.SharedMaterial = material;
                }
            }
        }

        private void Fire(int n)
        {
            var muzzle = Transform.Position + new Vector3(n % 2 == 0 ? -0.6f : 0.6f, -0.3f, 0.3f);
            // A slow spiral over the wall's face.
            float a = n * 2.4f;
            var target = new Vector3(MathF.Cos(a) * (0.4f + 0.12f * (n % 9)), 1.4f + MathF.Sin(a) * 0.6f, 3.8f);
            var direction = Vector3.Normalize(target - muzzle);
            var copy = ObjectPool.Spawn(Resources.Load<Prefab>(WeaponTemplates.BulletName)!, muzzle, QuaternionMath.LookRotation(direction));
            copy.GetComponent<BulletScript>()!.SetData(10, 1f, null, muzzle, false, direction * 40f, 10f);
        }

        private void Hit(int n)
        {
            var (at, team, critical) = (n % 3) switch
            {
                0 => (redChest, TeamType.Red, false),
                1 => (blueChest, TeamType.Blue, false),
                _ => (redHead, TeamType.Red, true),
            };
            // Where a bullet from here meets the body: on its surface, not at its centre.
            at += Vector3.Normalize(Transform.Position - at) * 0.2f;
            var copy = ObjectPool.Spawn(Resources.Load<Prefab>(WeaponTemplates.HitCharacterName)!, at, Quaternion.Identity);
            copy.GetComponentInChildren<CharacterHitPuff>()!.Show(team, critical, Transform.Position - at);
        }
    }
}
