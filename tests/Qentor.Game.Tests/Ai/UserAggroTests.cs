/*
 * Checks how aggro toward the human player is scaled, first on a bare AggroList and then through
 * the crouch messages that bots react to. Each change is multiplied by aggroModForPlayerActions
 * and cut to a whole number before it is added to the entry.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Characters.Ai;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Ai;

public sealed class UserAggroTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ChangesTowardTheUser_AreScaledAndTruncated()
    {
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroModForPlayerActions), 0.5f);
        var m = MatchHarness.Start(TestLevels.Open(TestLevels.SpawnAt(TeamType.Blue, 0, -15f, -15f)));
        var user = m.Controller.Player!;
        var list = new AggroList();
        list.Init(m.Fighter(TeamType.Red, 5f, 5f).Character);
        // 1 × 0.5 = 0.5 is cut to 0, and a zero total makes no entry; 5 × 0.5 = 2.5 then adds 2.
        list.ChangeAggroTo(user, 1);
        Assert.Empty(list.Entries);
        list.ChangeAggroTo(user, 5);
        Assert.Equal(2, list.Entries[user].Value);
        // The list already exists, so this also shows that the factor is read at each change.
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroModForPlayerActions), 1.5f);
        // 7 × 1.5 = 10.5 adds 10 to the 2 already there.
        list.ChangeAggroTo(user, 7);
        Assert.Equal(12, list.Entries[user].Value);
        // -10.5 is cut toward zero to -10, giving 12 - 10 = 2; rounding down would give 1.
        list.ChangeAggroTo(user, -7);
        Assert.Equal(2, list.Entries[user].Value);
    }

    [Fact]
    public void UserCrouching_RaisesOnlyTheEnemyBotsAggro()
    {
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroModForPlayerActions), 1.5f).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroWhenPlayerCrouched), 7).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroWhenPlayerStandsUp), 3);
        var m = MatchHarness.Start(TestLevels.Open(
            TestLevels.SpawnAt(TeamType.Blue, 0, -15f, -15f),
            TestLevels.SpawnAt(TeamType.Blue, 1, -10f, -15f),
            TestLevels.SpawnAt(TeamType.Red, 2, 15f, 15f)));
        var user = m.Controller.Player!;
        // Characters follow the spawn order above, with the user at 0, hence the casts at 1 and 2.
        var blueBot = (AiController)m.Controller.Characters[1].Controller;
        var redBot = (AiController)m.Controller.Characters[2].Controller;
        m.Frames(1);
        // Drops whatever aggro the first frame may have built, so the sums below start from zero.
        redBot.AggroList.Clear();
        MessagesSystem.Send(user, new CrouchStateChanged(user, true));
        Assert.Equal(10, redBot.AggroList.Entries[user].Value);
        MessagesSystem.Send(user, new CrouchStateChanged(user, false));
        // Standing up adds to the crouch points: 3 × 1.5 = 4.5 is cut to 4, and 10 + 4 = 14.
        Assert.Equal(14, redBot.AggroList.Entries[user].Value);
        Assert.Empty(blueBot.AggroList.Entries);
    }
}
