/*
 * Fires a gun for 300 frames and follows each shell casing from the ejection port to its removal.
 * Every frame compares the casings in the scene with those of the frame before, and the new ones
 * must match the shots just fired. A casing must be a new object each time, never a reused one.
 */
using Qentor.Engine;
using Qentor.Game.Models;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class CasingTests : GameTest
{
    [Fact]
    public void LongBurst_ThrowsANewCasingPerShotFromTheEjectionPort_EachRemovingItselfAfterItsLifetime()
    {
        // A shot every three or four frames (the rate must be exceeded) for 5 s: near 80 casings, each flying 1.2 s.
        var gun = Gun(Preset(p => p.FireRate = 0.05f));
        var port = new GameObject("CasingSpawn");
        port.Transform.SetParent(gun.Transform, false);
        port.Transform.LocalPosition = new Vector3(0.05f, 0f, 0.3f);
        gun.Prefabs.casingPrefab = Resources.Load<Prefab>(WeaponTemplates.CasingName);
        gun.Spawnpoints.casingSpawnPoint = port.Transform;
        // The lifetime is read from a throwaway instance, destroyed at once so that it isn't
        // counted among the casings of the burst.
        var probe = gun.Prefabs.casingPrefab!.Instantiate();
        float lifetime = probe.GetComponent<ShellCasing>()!.lifetime;
        EngineObject.DestroyImmediate(probe);
        Frames(1);

        var seen = new HashSet<ShellCasing>();
        var flying = new HashSet<ShellCasing>();
        for (int frame = 0; frame < 300; frame++)
        {
            int before = gun.ShotsFired;
            // Shoot is called every frame, but the fire rate turns most calls down, so ShotsFired
            // tells how many casings to expect.
            gun.Shoot(Forward(Vector3.Zero));
            Runtime.Tick();
            var all = EngineObject.FindObjectsOfType<ShellCasing>(includeInactive: true);
            // A casing is gone once its flight ends, never kept aside for another shot.
            Assert.All(all, c => Assert.True(c.GameObject.ActiveInHierarchy, "a spent casing was kept"));
            var now = all.ToHashSet();
            // Fresh means present now and absent one frame ago; seen spans the whole burst and so
            // catches an object that comes back later.
            var fresh = now.Except(flying).ToList();
            Assert.Equal(gun.ShotsFired - before, fresh.Count);
            foreach (var casing in fresh)
            {
                Assert.True(seen.Add(casing), "a casing was thrown twice");
                float away = Vector3.Distance(casing.Transform.Position, port.Transform.Position);
                Assert.True(away < 0.1f, $"a new casing starts {away:F3} m from the port");
            }
            flying = now;
        }

        Assert.Equal(gun.ShotsFired, seen.Count);
        Assert.True(seen.Count > 60, $"{seen.Count} shots in 5 s");
        Runtime.TickSeconds(lifetime + 0.1);
        Assert.Empty(EngineObject.FindObjectsOfType<ShellCasing>(includeInactive: true));
        // The references in seen outlive the destroyed objects, so each can still be asked.
        Assert.All(seen, c => Assert.True(c.IsDestroyed));
    }
}
