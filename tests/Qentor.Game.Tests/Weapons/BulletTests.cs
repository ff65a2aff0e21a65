/*
 * Fires pooled bullets at targets and walls and checks damage, recycling, scale and lifetime. Fire
 * takes a copy from ObjectPool and arms it with SetData; the tests then advance frames and read
 * the target's recorded hits or the bullet's active state. The last tests look at the pool itself:
 * a recycled copy must stop its routines, be pooled once and carry nothing over from its last
 * flight.
 */
using System.Collections;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Models;
using Qentor.Tools;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class BulletTests : GameTest
{
    /// <summary>
    /// The critical argument is the factor that multiplies damage on a head hit. SetData must
    /// follow the spawn, because a pooled copy may still hold the values of an earlier flight.
    /// </summary>
    private static BulletScript Fire(Vector3 from, Vector3 velocity, int damage = 25, float critical = 1f, float distance = float.MaxValue)
    {
        Gun(Preset(), withBullets: true).Deactivate();
        var template = Resources.Load<Prefab>(WeaponTemplates.BulletName)!;
        var copy = ObjectPool.Spawn(template, from, QuaternionMath.LookRotation(velocity));
        var bullet = copy.GetComponent<BulletScript>()!;
        bullet.SetData(damage, critical, null, from, false, velocity, distance);
        return bullet;
    }

    [Theory]
    // A head hit is critical whatever the factor; the damage is the truncated product.
    [InlineData(1.5f, 37)]
    [InlineData(1f, 25)]
    public void HeadHit_IsCritical_WithTheFactorApplied(float factor, int expected)
    {
        var target = Target(new Vector3(0f, 0f, 10f));
        // Height 1.6 meets the head. The target is 10 units away and a frame covers 6.7, so three
        // frames are enough. 25 * 1.5 = 37.5 is cut to 37.
        var bullet = Fire(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 0f, 400f), 25, factor);
        Frames(3);
        var hit = Assert.Single(target.Hits);
        Assert.True(hit.IsCritical);
        Assert.Equal(expected, hit.Damage);
        Assert.True(bullet.HasHit);
    }

    [Fact]
    public void BodyHit_DealsPlainDamage()
    {
        var target = Target(new Vector3(0f, 0f, 10f));
        // The factor of 2 would give 50 if it were applied, so 25 proves that a body hit ignores
        // it.
        Fire(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 400f), 25, 2f);
        Frames(3);
        var hit = Assert.Single(target.Hits);
        Assert.False(hit.IsCritical);
        Assert.Equal(25, hit.Damage);
    }

    [Fact]
    public void FastBullet_StopsOnAThinWall_AndIsRecycledAtOnce()
    {
        // 400 units a second covers 6.7 units a frame: far more than the 5 cm wall.
        Wall(new Vector3(0f, 1f, 6f), new Vector3(4f, 4f, 0.05f));
        var target = Target(new Vector3(0f, 0f, 10f));
        var bullet = Fire(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 400f));
        // Five frames are worth 33 units of flight, so a bullet that slipped through the wall
        // would have reached the target at 10.
        Frames(5);
        Assert.Empty(target.Hits);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void BulletOnATeamMate_DamagesNothing_AndIsRecycledAtOnce()
    {
        // A target of team Unknown counts as being on this bullet's own side.
        var mate = Target(new Vector3(0f, 0f, 10f), TeamType.Unknown);
        var bullet = Fire(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 400f));
        Frames(3);
        Assert.Empty(mate.Hits);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void BulletInOpenSky_PlansAQuarterSecond_ShrinksToMinScale_AndGoesBackAfterItsLifetime()
    {
        var bullet = Fire(Vector3.Zero, new Vector3(0f, 0f, 400f));
        // Default bullet preset: 100 units of planned flight at 400 units a second.
        Assert.Equal(0.25f, bullet.timeToEnd, 4);
        Assert.Equal(1f, bullet.Transform.LocalScale.X, 3);
        var scales = new List<float>();
        // Eighteen frames are 0.3 s, past the 0.25 s (15 frames) of planned flight, so the last
        // four samples must be equal. A linear shrink from 1 to 0.1 stands at 1 - 0.9 * 14 / 15 =
        // 0.16 one frame before the end.
        for (int i = 0; i < 18; i++)
        {
            Runtime.Tick();
            scales.Add(bullet.Transform.LocalScale.X);
        }
        // The last sample inside the flight is one frame short of its end; the scale then stays put.
        Assert.True(scales.Zip(scales.Skip(1)).All(p => p.Second <= p.First));
        Assert.InRange(scales[^1], 0.1f, 0.17f);
        Assert.Equal(scales[^1], scales[^4]);
        Assert.True(bullet.GameObject.ActiveSelf);
        Runtime.TickSeconds(bullet.destroyAfter);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Counts frames for as long as its coroutine lives, which shows whether recycling really
    /// stopped it.
    /// </summary>
    private sealed class Counter : MonoBehaviour
    {
        public int Ticks;

        protected override void OnEnable() => StartCoroutine(Count());

        private IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RecycledCopy_StopsItsRoutines_AndIsHandedOutAgainAtTheNewPlace()
    {
        var template = new Prefab("Counter", go => go.AddComponent<Counter>());
        var first = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Frames(3);
        var counter = first.GetComponent<Counter>()!;
        int before = counter.Ticks;
        // Without a count above zero, the equality after recycling would also pass for a routine
        // that never ran.
        Assert.True(before > 0);
        ObjectPool.Recycle(first);
        Frames(5);
        Assert.Equal(before, counter.Ticks);
        var again = ObjectPool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Transform.Position);
        ObjectPool.Recycle(again);
        ObjectPool.Recycle(again);
        // Recycled twice, pooled once: the second spawn needs a fresh copy.
        Assert.Same(first, ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.NotSame(first, ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ReArmedBullet_LosesTheLifetimeOfItsLastFlight()
    {
        var bullet = Fire(Vector3.Zero, new Vector3(0f, 0f, 400f));
        // The first lifetime has 0.1 s left when the bullet is armed again. The 0.3 s that follow
        // run past that old end, so a timer left over would have recycled it.
        Runtime.TickSeconds(bullet.destroyAfter - 0.1f);
        bullet.SetData(10, 1f, null, Vector3.Zero, false, new Vector3(0f, 0f, 400f), 50f);
        Runtime.TickSeconds(0.3);
        Assert.True(bullet.GameObject.ActiveSelf);
    }
}
