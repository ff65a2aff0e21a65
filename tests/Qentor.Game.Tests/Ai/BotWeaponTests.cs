/*
 * Fires a bot's weapon twice and checks that the second shot reuses the first Projectile object,
 * reset to the muzzle with an empty trail.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Tests.Match;
using Qentor.Kit;

namespace Qentor.Game.Tests.Ai;

public sealed class BotWeaponTests : GameTest
{
    [Fact]
    public void FinishedShots_FlyAgain_FromTheMuzzle_WithAFreshTrailAndLifetime()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 0f, -5f);
        m.Frames(1);
        var weapon = bot.GetComponentInChildren<ShootableWeapon>()!;
        // Returns the first active projectile found, so it is clear which shot is meant only while
        // a single one is flying.
        Projectile? Live() => EngineObject.FindObjectsOfType<Projectile>().FirstOrDefault(p => p.GameObject.ActiveSelf);
        Assert.True(weapon.Use());
        var first = Live()!;
        m.RunUntil(() => !first.GameObject.ActiveSelf, 60 * 3, "first shot done");
        Assert.False(first.IsDestroyed);
        m.Frames(30);
        Assert.True(weapon.Use());
        var second = Live()!;
        Assert.Same(first, second);
        Assert.Equal(0, second.GetComponent<TrailRenderer>()!.PositionCount);
        Assert.True(Vector3.Distance(weapon.firePoint!.Position, second.Transform.Position) < 0.01f);
        m.Frames(30);
        // A shot may have ended by now, but not near the muzzle, as one with a used-up lifetime
        // would.
        Assert.True(second.GameObject.ActiveSelf || Vector3.Distance(second.Transform.Position, weapon.firePoint.Position) > 1f);
    }
}
