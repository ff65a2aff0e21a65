/*
 * Checks what a hit leaves behind: sparks and a mark on a wall, and a coloured puff on a fighter.
 * Wall hits are made by firing a real bullet and letting frames pass, while marks and puffs are
 * also driven directly through ImpactDecals.Leave and CharacterHitPuff.Show. Marks and puffs are
 * both reused, so several tests check that a reused copy shows nothing of its former use.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;
using Qentor.Tools;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Effects;

public sealed class ImpactEffectTests : GameTest
{
    public ImpactEffectTests() => GameContent.Bootstrap();

    /// <summary>
    /// Takes a pooled bullet, turns it along its velocity and hands it the flight data. The
    /// velocity must not be zero, as it also supplies the direction to look in.
    /// </summary>
    private static BulletScript Fire(Vector3 from, Vector3 velocity, bool critical = false)
    {
        var copy = ObjectPool.Spawn(Resources.Load<Prefab>(WeaponTemplates.BulletName)!, from, QuaternionMath.LookRotation(velocity));
        var bullet = copy.GetComponent<BulletScript>()!;
        bullet.SetData(25, critical ? 2f : 1f, null, from, false, velocity, float.MaxValue);
        return bullet;
    }

    [Fact]
    public void BulletOnAWall_ThrowsSparksOffTheWall_AndLeavesOneMarkOnItsFace()
    {
        // The wall's face toward the shooter is at z = 6 - 0.1, its normal -Z.
        Wall(new Vector3(0f, 1f, 6f), new Vector3(4f, 4f, 0.2f));
        Fire(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 400f));
        // The wall's face is 5.9 units away, about 0.015 seconds at 400 units a second; the frames
        // cover the flight and the start of the effect.
        Frames(3);

        var impact = EngineObject.FindObjectsOfType<SurfaceImpact>().Single();
        Assert.All(impact.systems, ps => Assert.True(ps.IsAliveOrPlaying, ps.Name + " did not play"));
        // The sparks must point along the wall's normal, back toward the shooter, and not along
        // the bullet's path.
        Assert.Equal(-1f, impact.facing!.Forward.Z, 3);
        Assert.Equal(1, ImpactDecals.LiveCount);
        var mark = EngineObject.FindObjectsOfType<ImpactDecal>().Single();
        // The mark sits at the face's z of 5.9, less Lift, so it stands slightly in front of the
        // wall.
        Assert.Equal(new Vector3(0f, 0.8f, 5.9f - ImpactDecals.Lift), mark.Transform.Position, new Vector3Comparer(1e-3f));
        // A mark's face is its -Z: it must look back at the shooter.
        Assert.Equal(1f, mark.Transform.Forward.Z, 3);
    }

    [Fact]
    public void Marks_AreCapped_ReusedOldestFirst_AndFadeOutThenHide()
    {
        var first = ImpactDecals.Leave(Vector3.Zero, -Vector3.UnitZ);
        // Starts at 1 because the first mark is already down; together they reach Cap exactly,
        // without reusing any.
        for (int i = 1; i < ImpactDecals.Cap; i++)
        {
            ImpactDecals.Leave(new Vector3(i * 0.01f, 0f, 0f), -Vector3.UnitZ);
        }
        Assert.Same(first, ImpactDecals.Leave(new Vector3(0f, 1f, 0f), -Vector3.UnitZ));
        // Reuse moves on: the call before took the oldest mark, which made it the newest, so this
        // one must take another.
        Assert.NotSame(first, ImpactDecals.Leave(new Vector3(0f, 1f, 0f), -Vector3.UnitZ));
        Assert.Equal(ImpactDecals.Cap, ImpactDecals.Count);

        float full = first.scorch.Color.A;
        // No time has passed since the marks were left. This stops 0.1 seconds short of the hold,
        // where the colour must still be at full strength.
        Runtime.TickSeconds(ImpactDecal.HoldSeconds - 0.1);
        Assert.Equal(full, first.scorch.Color.A);
        // The added 0.1 completes the hold, so the mark is now halfway through its fade and its
        // alpha should be near half; the range allows for tick rounding.
        Runtime.TickSeconds(ImpactDecal.FadeSeconds * 0.5 + 0.1);
        Assert.InRange(first.scorch.Color.A, full * 0.4f, full * 0.6f);
        Runtime.TickSeconds(ImpactDecal.FadeSeconds);
        Assert.Equal(0, ImpactDecals.LiveCount);
        // Faded marks are hidden but kept for reuse, so the live count drops to zero while the
        // total stays at Cap.
        Assert.Equal(ImpactDecals.Cap, ImpactDecals.Count);

        // A faded mark shows again at full strength when it is reused.
        var again = ImpactDecals.Leave(Vector3.Zero, Vector3.UnitY);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(again.scorch.Color.A, full);
    }

    [Theory]
    [InlineData(TeamType.Red, false)]
    [InlineData(TeamType.Blue, false)]
    [InlineData(TeamType.Red, true)]
    public void HitOnAFighter_PuffsInTheHitTeamsColour_ACriticalAddsTheBigBurst(TeamType team, bool critical)
    {
        var copy = ObjectPool.Spawn(Resources.Load<Prefab>(WeaponTemplates.HitCharacterName)!, Vector3.Zero, Quaternion.Identity);
        var puff = copy.GetComponentInChildren<CharacterHitPuff>()!;
        puff.Show(team, critical, -Vector3.UnitZ);
        Runtime.Tick();

        var body = team == TeamType.Blue ? UAPreset.Instance.BlueTeamColor : UAPreset.Instance.RedTeamColor;
        var colour = puff.puff!.GetComponent<ParticleSystemRenderer>()!.Material!.Color;
        // The expected channel is body + (1 - body) * LightenTowardWhite, so the puff is a paler
        // version of the hit team's colour. The tolerance absorbs float rounding.
        Assert.True(Math.Abs(colour.R - Mathf.Lerp(body.R, 1f, CharacterHitPuff.LightenTowardWhite)) < 1e-3f && Math.Abs(colour.B - Mathf.Lerp(body.B, 1f, CharacterHitPuff.LightenTowardWhite)) < 1e-3f, $"puff {colour} for {team} body {body}");
        Assert.True(puff.puff.ParticleCount > 0);
        // Works in both directions: the extra systems must emit on a critical hit and stay empty
        // on a plain one.
        Assert.All(puff.critical, ps => Assert.Equal(critical, ps.ParticleCount > 0));
        Assert.Equal(-1f, puff.facing!.Forward.Z, 3);
    }

    [Fact]
    public void CriticalHitThenPlainHit_OnTheSamePooledPuff_LeavesNoCriticalBurstBehind()
    {
        var template = Resources.Load<Prefab>(WeaponTemplates.HitCharacterName)!;
        var copy = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        copy.GetComponentInChildren<CharacterHitPuff>()!.Show(TeamType.Red, true, Vector3.UnitZ);
        ObjectPool.Recycle(copy);
        var again = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Confirms that the pool gave back the same copy; with a new one, the check for leftover
        // particles would prove nothing.
        Assert.Same(copy, again);
        var puff = again.GetComponentInChildren<CharacterHitPuff>()!;
        puff.Show(TeamType.Red, false, Vector3.UnitZ);
        Runtime.Tick();
        Assert.All(puff.critical, ps => Assert.Equal(0, ps.ParticleCount));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant, because vectors within the tolerance count as equal and equal values must
        /// share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
