/*
 * Checks how damage shows on screen: the arc pointing to the attacker, the flying numbers, and the
 * bars and plates over the fighters. The bearing is worked out on a bare transform; the other
 * tests run in a HUD match, where they apply damage to a bot or send the message themselves. They
 * then tick through times mostly taken from the settings, so changed durations there carry over.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class DamageArcBearingTests : GameTest
{
    // The character faces +z with +x on its right; bearings run clockwise seen from above.
    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(5f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -5f, 180f)]
    [InlineData(-5f, 0f, 0f, 270f)]
    [InlineData(3f, 0f, 3f, 45f)]
    [InlineData(0f, 8f, 0f, 0f)] // straight above: no horizontal direction
    [InlineData(0f, 2f, -5f, 180f)] // height does not count
    public void Bearing_IsClockwiseFromTheFacing(float x, float y, float z, float expected)
    {
        var t = new GameObject("Fighter").Transform;
        // The transform stands at the origin, so the point is also the offset. Results run from 0
        // up to 360, which makes a source on the left 270 and not -90.
        Assert.Equal(expected, DamageArcUi.Bearing(t, new Vector3(x, y, z)), 2);
    }

    [Fact]
    public void Bearing_FollowsTheCharactersTurn()
    {
        var t = new GameObject("Fighter").Transform;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // now facing +x
        Assert.Equal(0f, DamageArcUi.Bearing(t, new Vector3(5f, 0f, 0f)), 2);
        // The quarter turn that takes +z to +x also takes +x to -z, so world -z is now on the
        // right, at 90.
        Assert.Equal(90f, DamageArcUi.Bearing(t, new Vector3(0f, 0f, -5f)), 2);
    }
}

public sealed class DamageAndOverlayTests : HudMatchTest
{
    private Character User => Game.Player!;

    /// <summary>
    /// First in the list order, so repeated calls for one team give the same fighter; it throws if
    /// the team has no bot.
    /// </summary>
    private Character Bot(TeamType team) => Game.Characters.First(c => c.Team == team && !c.Data.IsUserPlayer);

    /// <summary>
    /// A null attacker stands for damage with no fighter behind it, and the controller is then null
    /// as well.
    /// </summary>
    private static DamageInfo Hit(int damage, Character? by, bool critical = false)
        => new(damage, by?.Controller, Vector3.Zero, 0f, null, critical);

    private static void Damage(Character target, int damage, Character? by)
    {
        // Invincibility is lifted first so that the hit counts; otherwise the health checks would
        // depend on the fighter's protection at that moment.
        target.Controller.SetInvincible(false);
        target.ApplyDamage(Hit(damage, by));
    }

    [Fact]
    public void PlayerAttacked_MakesAnArc_TurnedByTheBearing_ThatFadesAndGoes()
    {
        var arcs = Hud.GettingDamageUi.Transform;
        // Six units behind the user, with forward flattened so that a tilt cannot change the
        // distance on the ground.
        var behind = User.Transform.Position - Flat(User.Transform.Forward) * 6f;
        MessagesSystem.Send(null, new PlayerAttacked(new DamageInfo(5, Bot(TeamType.Red).Controller, behind, 0f, null, false)));
        Assert.Equal(1, arcs.ChildCount);
        var arc = arcs.GetChild(0).GetComponent<DamageArcUi>()!;
        Tick();
        // A bearing of 180 turns the x axis from (1, 0, 0) to (-1, 0, 0). Half a turn ends there
        // in either direction, so the check does not depend on the sign of the rotation.
        var right = Vector3.Transform(Vector3.UnitX, arc.Transform.LocalRotation);
        Assert.True(right.X < -0.99f, $"an arc from behind is turned half way round, its x axis is {right}");
        Assert.InRange(arc.image.Alpha, 0.5f, 1f);
        TickSeconds(GameSettings.Instance.DamageArcFadeOutTime + 0.1f);
        Assert.Equal(0, arcs.ChildCount);
    }

    [Fact]
    public void DamageNumbers_ShowOnlyForTheUsersRealHitsOnRedFighters()
    {
        var red = Bot(TeamType.Red);
        var blue = Bot(TeamType.Blue);
        // A number needs a Red target, damage above zero, and the user or nobody as the attacker.
        // Each refused case below breaks at least one of these, or has no damage info at all.
        Assert.True(HealthEmitterUi.ShowsNumber(red, Hit(10, User)));
        Assert.True(HealthEmitterUi.ShowsNumber(red, Hit(10, null)));
        Assert.False(HealthEmitterUi.ShowsNumber(red, Hit(10, blue)));
        Assert.False(HealthEmitterUi.ShowsNumber(red, Hit(0, User)));
        Assert.False(HealthEmitterUi.ShowsNumber(red, Hit(-5, User)));
        Assert.False(HealthEmitterUi.ShowsNumber(red, null));
        Assert.False(HealthEmitterUi.ShowsNumber(blue, Hit(10, User)));
        Assert.False(HealthEmitterUi.ShowsNumber(blue, Hit(10, red)));
    }

    [Fact]
    public void ACriticalHit_FliesUpAsItsNumberInTheCriticalColour_AndGoes()
    {
        var red = Bot(TeamType.Red);
        int before = EngineObject.FindObjectsOfType<HealthParticle>().Count;
        red.Controller.SetInvincible(false);
        red.ApplyDamage(Hit(40, User, critical: true));
        var particle = EngineObject.FindObjectsOfType<HealthParticle>().Single();
        Assert.Equal(0, before);
        Assert.Equal("-40", particle.text.Text);
        Assert.Equal(HealthParticlesParams.Instance.CriticalColor, particle.text.Color);
        var start = particle.Transform.Position;
        Tick(10);
        Assert.True(particle.Transform.Position.Y > start.Y);
        TickSeconds(HealthParticlesParams.Instance.LifeTime + 0.1f);
        Assert.Empty(EngineObject.FindObjectsOfType<HealthParticle>());
    }

    [Fact]
    public void EnemyHealthBar_DropsAtOnce_AndTheTrailSlidesAfter_RestartingFromWhereItIs()
    {
        var red = Bot(TeamType.Red);
        var bar = red.GetComponentInChildren<HealthBarUi>()!;
        float time = GameSettings.Instance.EnemyHealthBarTime;
        // A hit of 40 leaves 0.6 and a further 20 leaves 0.4, so the expected fills rest on a
        // maximum health of 100.
        Damage(red, 40, User);
        Assert.Equal(0.6f, bar.progress.FillAmount, 4);
        Assert.Equal(1f, bar.progressAnimation.FillAmount, 4);
        TickSeconds(time * 0.5f);
        float mid = bar.progressAnimation.FillAmount;
        // Half way through the slide the trail is strictly between the old fill of 1 and the new
        // one of 0.6.
        Assert.InRange(mid, 0.61f, 0.99f);
        Damage(red, 20, User);
        Assert.Equal(0.4f, bar.progress.FillAmount, 4);
        // A new hit first puts the trail at the value the bar showed until now, then slides it from there.
        Assert.Equal(0.6f, bar.progressAnimation.FillAmount, 4);
        TickSeconds(time + 0.05f);
        Assert.Equal(0.4f, bar.progressAnimation.FillAmount, 3);
        // Another fighter's respawn must leave this bar alone; only its own fills both the bar and
        // the trail, and does so without a tick.
        MessagesSystem.Send(null, new CharacterRespawned(Bot(TeamType.Blue)));
        Assert.Equal(0.4f, bar.progress.FillAmount, 4);
        MessagesSystem.Send(null, new CharacterRespawned(red));
        Assert.Equal(1f, bar.progress.FillAmount);
        Assert.Equal(1f, bar.progressAnimation.FillAmount);
    }

    [Fact]
    public void BlueFighters_HideTheirBarAndPlate_RedOnesShowThem()
    {
        var blue = Bot(TeamType.Blue);
        var red = Bot(TeamType.Red);
        // Inactive objects have to be included, or the lookup would find nothing on a Blue
        // fighter. The user differs again, with no overhead CharacterUi at all, not even a hidden
        // one.
        Assert.False(blue.GetComponentInChildren<HealthBarUi>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.False(blue.GetComponentInChildren<PlayerInfoUi>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.True(red.GetComponentInChildren<HealthBarUi>()!.GameObject.ActiveSelf);
        var plate = red.GetComponentInChildren<PlayerInfoUi>()!;
        Assert.Equal(TeamColor.Red, plate.name.Color);
        Assert.Same(GameSettings.Instance.GetFlagSprite(red.Data.Country), plate.flag.Sprite);
        Assert.Null(User.GetComponentInChildren<CharacterUi>(includeInactive: true));
    }

    [Fact]
    public void OverheadElements_HideHalfASecondAfterDeath_AndARevivalInsideThatTimeIsUndoneByIt()
    {
        var red = Bot(TeamType.Red);
        var ui = red.GetComponentInChildren<CharacterUi>()!;
        Damage(red, red.MaxHealth, User);
        TickSeconds(0.2f);
        Assert.True(ui.uiContainer.ActiveSelf);
        red.OnRevive();
        Assert.True(ui.uiContainer.ActiveSelf);
        // This brings the time since death to about 0.6 s, past the half second. The revival at
        // 0.2 s does not cancel the pending hide.
        TickSeconds(0.4f);
        Assert.False(ui.uiContainer.ActiveSelf);
    }

    /// <summary>
    /// Drops the height and scales to length 1. The input needs some horizontal part, since a
    /// vertical vector would become zero and normalise to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
}
