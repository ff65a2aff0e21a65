/*
 * Fires one gun for five seconds and watches the casings in the scene, to show that the pool
 * reuses a small set of them. Two sets carry the bookkeeping from frame to frame: flying holds the
 * casings active in the last frame, and seen holds each casing met so far. Comparing the current
 * casings with flying gives the new throws, and seen tells first use from reuse.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class CasingPoolTests : GameTest
{
    [Fact]
    public void LongBurst_ReusesCasings_EachThrownAfreshFromTheEjectionPort_AndGoneAfterItsLifetime()
    {
        // A shot every three or four frames (the rate must be exceeded) for 5 s: near 80 casings, each flying 1.2 s, so near 19 in the air at once.
        var gun = Gun(Preset(p => p.FireRate = 0.05f));
        var port = new GameObject("CasingSpawn");
        port.Transform.SetParent(gun.Transform, false);
        port.Transform.LocalPosition = new Vector3(0.05f, 0f, 0.3f);
        gun.Prefabs.casingPrefab = Resources.Load<Prefab>(WeaponTemplates.CasingName);
        gun.Spawnpoints.casingSpawnPoint = port.Transform;
        // Instantiated only to read the lifetime, and destroyed before the loop so that it is not
        // counted as a casing.
        var probe = gun.Prefabs.casingPrefab!.Instantiate();
        float lifetime = probe.GetComponent<ShellCasing>()!.lifetime;
        EngineObject.DestroyImmediate(probe);
        Frames(1);

        var seen = new HashSet<ShellCasing>();
        var flying = new HashSet<ShellCasing>();
        int thrown = 0, reused = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            int before = gun.ShotsFired;
            gun.Shoot(Forward(Vector3.Zero));
            Runtime.Tick();
            var now = EngineObject.FindObjectsOfType<ShellCasing>().Where(c => c.GameObject.ActiveInHierarchy).ToHashSet();
            // This works only if a casing is seen inactive for at least one frame before its
            // reuse; otherwise it would still be in flying and the throw would be missed.
            var fresh = now.Except(flying).ToList();
            Assert.Equal(gun.ShotsFired - before, fresh.Count);
            foreach (var casing in fresh)
            {
                thrown++;
                // Add returns false for a casing already in the set, which means a reuse.
                bool again = !seen.Add(casing);
                reused += again ? 1 : 0;
                // One frame out of the port, whether new or handed out again.
                float away = Vector3.Distance(casing.Transform.Position, port.Transform.Position);
                Assert.True(away < 0.1f, $"a casing {(again ? "handed out again" : "new")} starts {away:F3} m from the port");
            }
            flying = now;
        }

        Assert.Equal(gun.ShotsFired, thrown);
        Assert.True(thrown > 60, $"{thrown} shots in 5 s");
        // Frames in the air times shots per frame: with 1.2 s and 80 shots, 72 * 80 / 300 = 19.2,
        // rounded up to 20. The tolerance of two allows for uneven shot spacing.
        int inTheAir = (int)MathF.Ceiling(lifetime / Frame * thrown / 300f);
        Assert.InRange(seen.Count, inTheAir - 2, inTheAir + 2);
        Assert.Equal(thrown - seen.Count, reused);

        // The extra 0.1 s lets the casing of the last shot expire too.
        Runtime.TickSeconds(lifetime + 0.1);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ShellCasing>(), c => c.GameObject.ActiveInHierarchy);
    }
}
