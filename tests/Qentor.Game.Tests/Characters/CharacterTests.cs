/*
 * Checks a character's health, death, revival, kill count and object name inside a started match.
 * Damage is applied straight to the character, or a kill message is sent on the bus, and the order
 * of the resulting events is collected in a list. Tuned settings are released in Dispose because
 * they are shared by the whole process.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Characters;

public sealed class CharacterTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        base.Dispose();
    }

    [Fact]
    public void KillingHit_ClampsToZero_RaisesEachEventOnce_InOrder_AndLaterHitsAreDropped()
    {
        // Set before the fighter is made, so it starts with 20 health. The hit of 30 would leave
        // -10, which is clamped to 0.
        tuning.Game(nameof(GameSettings.maxHealth), 20);
        var m = MatchHarness.Start(TestLevels.Open());
        var f = m.Fighter(TeamType.Blue, 0f, 0f);
        var c = f.Character;
        var order = new List<string>();
        c.HealthChanged += _ => order.Add("health");
        f.Calls.Clear();
        bool? headShot = null;
        c.Die += (_, head) => { order.Add("die"); headShot = head; };
        // Handlers run in the order they were added. An empty Calls list at this point shows that
        // the health event comes before the damage hook.
        c.HealthChanged += _ => order.Add(f.Calls.Count == 0 ? "before-hook" : "after-hook");
        c.ApplyDamage(new DamageInfo(30, null, Vector3.Zero, 1f, null, true));
        Assert.Equal(0, c.Health);
        Assert.True(c.IsDead);
        Assert.Equal(["health", "before-hook", "die"], order);
        Assert.Equal(["Damage"], f.Calls);
        Assert.True(headShot);
        c.ApplyDamage(new DamageInfo(5, null, Vector3.Zero, 1f, null, false));
        // The second hit on a dead character adds no entry, so the list stays at three.
        Assert.Equal(3, order.Count);
        Assert.False(c.CanApplyDamage(TeamType.Red));
    }

    [Fact]
    public void God_TakesNothing_YetStillAnswersThatEnemiesMayHit_AndRevivalRaisesHealthBeforeRevive()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var c = m.Fighter(TeamType.Blue, 0f, 0f).Character;
        c.IsGod = true;
        int raised = 0;
        c.HealthChanged += _ => raised++;
        c.ApplyDamage(new DamageInfo(30, null, Vector3.Zero, 1f, null, false));
        Assert.Equal(100, c.Health);
        Assert.Equal(0, raised);
        // Being a god blocks the damage, not the question whether an enemy may hit; the own team
        // is still refused.
        Assert.True(c.CanApplyDamage(TeamType.Red));
        Assert.False(c.CanApplyDamage(TeamType.Blue));
        c.IsGod = false;
        c.ApplyDamage(new DamageInfo(30, null, Vector3.Zero, 1f, null, false));
        var order = new List<string>();
        c.HealthChanged += info => order.Add(info is null ? "health(empty)" : "health");
        c.Revive += () => order.Add("revive");
        c.OnRevive();
        // Health goes from 70 back to 100 before the revive event. The health event carries null,
        // as no hit caused it.
        Assert.Equal(["health(empty)", "revive"], order);
        Assert.Equal(100, c.Health);
    }

    [Fact]
    public void KillCount_GrowsOnlyForTheKiller()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var a = m.Fighter(TeamType.Blue, 0f, 0f, "a").Character;
        var b = m.Fighter(TeamType.Red, 2f, 0f, "b").Character;
        // The victim comes first and the killer second. Two kills by a count for a; a's own death
        // without a killer counts for nobody.
        MessagesSystem.Send(null, new CharacterIsKilled(b, a));
        MessagesSystem.Send(null, new CharacterIsKilled(b, a));
        MessagesSystem.Send(null, new CharacterIsKilled(a, null));
        Assert.Equal(2, a.Data.KillCount);
        Assert.Equal(0, b.Data.KillCount);
    }

    [Fact]
    public void Names_JoinTheKindAndTheName()
    {
        var m = MatchHarness.Start(TestLevels.Open(TestLevels.SpawnAt(TeamType.Blue, 0, -15f, -15f), TestLevels.SpawnAt(TeamType.Red, 1, 15f, 15f)));
        GameState.playerName = "Me";
        var all = m.Controller.Characters;
        // The expected text uses the character's own name, so what is tested is the prefix: Player
        // for the first one, Character for the second.
        Assert.Equal("Player - " + all[0].Data.Name, all[0].GameObject.Name);
        Assert.Equal("Character - " + all[1].Data.Name, all[1].GameObject.Name);
    }
}
