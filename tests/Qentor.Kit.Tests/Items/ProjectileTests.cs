/*
 * Fires projectiles along Z at capsule bodies and watches the impact event to see what they
 * strike. Body and Shot build the pieces, Launch sets a shot moving, and ticking the runtime
 * carries it to a hit or to the end of its lifetime.
 */
namespace Qentor.Kit.Tests.Items;

public sealed class ProjectileTests : KitTest
{
    private static GameObject Body(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<CharacterLocomotion>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        return go;
    }

    private static Projectile Shot(Vector3 from)
    {
        var go = new GameObject("Shot");
        go.Transform.Position = from;
        return go.AddComponent<Projectile>();
    }

    [Fact]
    public void Shot_PassesItsShootersOwnBody_StrikesTheNextBody_AndTellsItWhoShotAndHowHard()
    {
        var shooter = Body("shooter", Vector3.Zero);
        var target = Body("target", new Vector3(0f, 0f, 6f));
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 9f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var hits = new List<(float Damage, Vector3 Force, GameObject? Attacker, Collider? Collider)>();
        KitEvents.Register(target, KitEvents.OnProjectileImpact, (d, _, f, a, c) => hits.Add((d, f, a, c)));
        // Logs -1 as damage, so a shot that struck its own shooter would fail the checks below.
        KitEvents.Register(shooter, KitEvents.OnProjectileImpact, (d, _, f, a, c) => hits.Add((-1f, f, a, c)));

        // Starts inside the shooter's capsule, as a shot from the muzzle does; 1.5 units a frame.
        var shot = Shot(new Vector3(0f, 0f, 0.1f));
        shot.Launch(shooter, new Vector3(0f, 0f, 90f), damageAmount: 7f, impactForce: 2f, layerMask: Physics.AllLayers);
        // Time for about 22 units of flight, well past the wall at 9, so a single hit means the
        // shot stopped at the target.
        Runtime.TickSeconds(0.25);

        var hit = Assert.Single(hits);
        Assert.Equal(7f, hit.Damage);
        // The force is the flight direction times impactForce, (0, 0, 1) × 2; the speed of 90
        // plays no part.
        Assert.Equal(new Vector3(0f, 0f, 2f), hit.Force);
        Assert.Same(shooter, hit.Attacker);
        Assert.Same(target.GetComponent<CapsuleCollider>(), hit.Collider);
        Assert.True(shot.IsDestroyed, "a shot from no weapon's pool ends when it strikes");
    }

    [Fact]
    public void Shot_OnlyStopsOnItsMask_AndEndsAfterItsLifetime()
    {
        var target = Body("target", new Vector3(0f, 0f, 3f));
        target.Layer = 9;
        int hits = 0;
        KitEvents.Register(target, KitEvents.OnProjectileImpact, (_, _, _, _, _) => hits++);
        var shot = Shot(Vector3.Zero);
        shot.lifetime = 0.5f;
        // The mask has every bit but 9, the target's layer. At 20 units a second the shot is past
        // the target at 3 well before the first check.
        shot.Launch(new GameObject("shooter"), new Vector3(0f, 0f, 20f), 1f, 0f, layerMask: ~(1 << 9));

        // 0.4 seconds falls short of the 0.5 lifetime; the further 0.2 takes it past.
        Runtime.TickSeconds(0.4);
        Assert.False(shot.IsDestroyed);
        Runtime.TickSeconds(0.2);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(0, hits);
    }
}
