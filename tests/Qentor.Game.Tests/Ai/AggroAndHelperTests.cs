/*
 * Exercises how bots pick whom to attack and how many may attack one character. The first test
 * feeds an AggroList by hand and reads back its entries and its top enemy. The other two drive the
 * AiHelper of a target through MessagesSystem, lowering the attacker limit first and recording the
 * AbandonTarget messages that come out. Frames run between sends decide which attacker counts as
 * more recent, so the placing of those calls is part of each scenario.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Characters.Ai;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Ai;

public sealed class AggroAndHelperTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Aggro_EntriesLeaveAtZeroOrBelow_TiesGoToTheLastInMapOrder_FreedPlacesAreReused()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var owner = m.Fighter(TeamType.Red, 0f, 0f, "owner").Character;
        var e1 = m.Fighter(TeamType.Blue, 1f, 0f, "e1");
        var e2 = m.Fighter(TeamType.Blue, 2f, 0f, "e2");
        var mate = m.Fighter(TeamType.Red, 3f, 0f, "mate").Character;
        var list = new AggroList();
        list.Init(owner);

        list.ChangeAggroTo(e1.Character, 10);
        // 10 - 10 lands exactly on zero, which already removes the entry.
        list.ChangeAggroTo(e1.Character, -10);
        Assert.Empty(list.Entries);
        list.ChangeAggroTo(e1.Character, 10);
        // 10 - 15 would be -5, but the entry is dropped and no debt is kept: the next +3 gives 3,
        // not -2.
        list.ChangeAggroTo(e1.Character, -15);
        list.ChangeAggroTo(e1.Character, 3);
        Assert.Equal(3, list.Entries[e1.Character].Value);
        // The mate shares the owner's team, so its 50 points make no entry.
        list.ChangeAggroTo(mate, 50);
        Assert.Single(list.Entries);

        // 3 + 2 brings e1 level with e2 at 5, which sets up the tie.
        list.ChangeAggroTo(e1.Character, 2);
        list.ChangeAggroTo(e2.Character, 5);
        Assert.Same(e2.Character, list.GetTopAggroEnemyOrDefault());
        // e1 comes back into its freed place, before e2: the map order, not the add time, breaks the tie.
        list.RemoveFromList(e1.Character);
        list.ChangeAggroTo(e1.Character, 5);
        Assert.Same(e2.Character, list.GetTopAggroEnemyOrDefault());

        // e1 now leads 15 to 5, so e2 can win only because invincible characters are passed over.
        list.ChangeAggroTo(e1.Character, 10);
        e1.SetInvincible(true);
        Assert.Same(e2.Character, list.GetTopAggroEnemyOrDefault());
        e2.SetInvincible(true);
        Assert.Null(list.GetTopAggroEnemyOrDefault());
        list.Clear();
        Assert.Null(list.GetTopAggroEnemyOrDefault());
    }

    [Fact]
    public void AttackerLimit_DropsTheMostRecentAttacker_AndKeepsOnePerCharacter()
    {
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.maxAttackersOnCharacter), 2);
        var m = MatchHarness.Start(TestLevels.Open());
        var target = m.Fighter(TeamType.Blue, 0f, 0f, "target").Character;
        var other = m.Fighter(TeamType.Blue, 0f, 3f, "other").Character;
        var a = m.Fighter(TeamType.Red, 5f, 0f, "a").Character;
        var b = m.Fighter(TeamType.Red, 6f, 0f, "b").Character;
        var c = m.Fighter(TeamType.Red, 7f, 0f, "c").Character;
        var helper = target.GetComponent<AiHelper>()!;
        using var bus = new BusRecorder().Listen<AbandonTarget>();

        MessagesSystem.Send(a, new CharacterIsTarget(a, target));
        // This frame makes b a later attacker than a; without it the two would tie.
        m.Frames(1);
        MessagesSystem.Send(b, new CharacterIsTarget(b, target));
        MessagesSystem.Send(c, new CharacterIsTarget(c, other));
        // c attacks someone else and does not count here: a and b fill the limit of 2 without
        // exceeding it.
        Assert.True(target.IsMaxAttackersReached());
        Assert.Empty(bus.Messages);
        m.Frames(1);
        // c is the third attacker. The newcomer stays, and the most recent of those already there,
        // b, is told to leave.
        MessagesSystem.Send(c, new CharacterIsTarget(c, target));
        var abandon = Assert.Single(bus.Of<AbandonTarget>());
        Assert.Same(b, abandon.WhoMustAbandon);
        Assert.Same(target, abandon.Target);
        Assert.Equal([a, c], helper.Attackers.Select(e => e.character));

        // This message names the other target, so c must stay listed on this one.
        MessagesSystem.Send(c, new CharacterIsNoLongerTarget(c, other));
        Assert.Equal(2, helper.Attackers.Count);
        MessagesSystem.Send(null, new CharacterIsKilled(c, null));
        Assert.Equal([a], helper.Attackers.Select(e => e.character));
        MessagesSystem.Send(null, new CharacterIsKilled(target, a));
        Assert.Empty(helper.Attackers);
    }

    [Fact]
    public void AttackerLimit_AmongAttackersOfOneFrame_DropsTheLastInSetOrder()
    {
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.maxAttackersOnCharacter), 2);
        var m = MatchHarness.Start(TestLevels.Open());
        var target = m.Fighter(TeamType.Blue, 0f, 0f, "target").Character;
        var a = m.Fighter(TeamType.Red, 5f, 0f, "a").Character;
        var b = m.Fighter(TeamType.Red, 6f, 0f, "b").Character;
        var c = m.Fighter(TeamType.Red, 7f, 0f, "c").Character;
        using var bus = new BusRecorder().Listen<AbandonTarget>();
        // No frame passes between the sends, so time cannot separate a from b when c arrives, and
        // b goes as the later one in the set.
        MessagesSystem.Send(a, new CharacterIsTarget(a, target));
        MessagesSystem.Send(b, new CharacterIsTarget(b, target));
        MessagesSystem.Send(c, new CharacterIsTarget(c, target));
        Assert.Same(b, bus.Of<AbandonTarget>().Single().WhoMustAbandon);
    }
}
