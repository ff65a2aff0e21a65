/*
 * Checks the match rules kept by GameController: the countdown, who leads, who has won, and which
 * players reach the result table. Tests load a small level through MatchHarness, whose Start
 * normally runs one frame already, then either step frames or set point owners directly with Own
 * and ask the controller. Some attach a BusRecorder before Start to check which messages a match
 * sends and in what order. Settings changed for a test live in process-wide assets and are put
 * back in Dispose.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Match;

public sealed class GameControllerTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        // Set directly on the shared preset and not through Tuning, so it has to be reset here or
        // the timer would stand still in later tests.
        UAPreset.Instance.IsInfiniteTimeMatch = false;
        base.Dispose();
    }

    /// <summary>
    /// Gives the points A to D their owners in that order, without playing a capture. At most four
    /// owners fit the names; points left out keep their owner.
    /// </summary>
    private static void Own(MatchHarness m, params TeamType[] owners)
    {
        string[] names = ["A", "B", "C", "D"];
        for (int i = 0; i < owners.Length; i++)
        {
            m.Point(names[i]).CurrentTeam = owners[i];
        }
    }

    [Fact]
    public void Timer_AtExactlyZero_KeepsPlaying_AndEndsOnTheFirstFrameBelowZero()
    {
        // 51 ms is three frames of 17 ms (a 60 Hz frame rounded to whole milliseconds).
        tuning.Game(nameof(GameSettings.gameTimer), 0.051f);
        using var bus = new BusRecorder().Listen<GameEndMessage>();
        var m = MatchHarness.Start(TestLevels.Open());
        // Start has already run the first frame: 51 - 17 = 34. Two more frames bring it to exactly
        // zero.
        Assert.Equal(TimeSpan.FromMilliseconds(34), m.Controller.Timer);
        m.Frames(2);
        Assert.Equal(TimeSpan.Zero, m.Controller.Timer);
        Assert.True(m.Controller.IsPlay);
        Assert.Empty(bus.Messages);
        m.Frames(1);
        Assert.False(m.Controller.IsPlay);
        Assert.Single(bus.Messages);
    }

    [Fact]
    public void InfiniteTime_NeverChangesTheTimer()
    {
        tuning.Game(nameof(GameSettings.gameTimer), 0.051f);
        UAPreset.Instance.IsInfiniteTimeMatch = true;
        var m = MatchHarness.Start(TestLevels.Open());
        // A hundred times the three frames the timer would last; not even the frame run by Start
        // may take 17 ms off.
        m.Frames(300);
        Assert.True(m.Controller.IsPlay);
        Assert.Equal(TimeSpan.FromMilliseconds(51), m.Controller.Timer);
    }

    /// <summary>
    /// Two separate rules. The leader has the most points with Unknown counted as a side, and a tie
    /// goes to the earlier of Unknown, Red, Blue: Red 2, Blue 2 gives Red, but Red 2, Unknown 2
    /// gives Unknown. The win rule names the team whose opponent holds no point, however many
    /// nobody holds; when neither team holds one it gives Blue.
    /// </summary>
    [Theory]
    // owners of A, B, C, D -> leading team, win rule
    [InlineData(new[] { TeamType.Red, TeamType.Red, TeamType.Blue, TeamType.Blue }, TeamType.Red, TeamType.Unknown)]
    [InlineData(new[] { TeamType.Red, TeamType.Blue, TeamType.Unknown, TeamType.Unknown }, TeamType.Unknown, TeamType.Unknown)]
    [InlineData(new[] { TeamType.Unknown, TeamType.Blue, TeamType.Unknown, TeamType.Unknown }, TeamType.Unknown, TeamType.Blue)]
    [InlineData(new[] { TeamType.Red, TeamType.Blue, TeamType.Blue, TeamType.Unknown }, TeamType.Blue, TeamType.Unknown)]
    [InlineData(new[] { TeamType.Red, TeamType.Red, TeamType.Unknown, TeamType.Unknown }, TeamType.Unknown, TeamType.Red)]
    [InlineData(new[] { TeamType.Unknown, TeamType.Unknown, TeamType.Unknown, TeamType.Unknown }, TeamType.Unknown, TeamType.Blue)]
    [InlineData(new[] { TeamType.Red, TeamType.Red, TeamType.Red, TeamType.Blue }, TeamType.Red, TeamType.Unknown)]
    public void LeadingTeam_AndWinRule(TeamType[] owners, TeamType leader, TeamType winner)
    {
        var m = MatchHarness.Start(TestLevels.Open());
        Own(m, owners);
        Assert.Equal(leader, m.Controller.GetLeadingTeamType());
        Assert.Equal(winner, m.Controller.GetWinnerWhoCapturedAllPoints());
        var progress = m.Controller.GetTeamsProgress();
        Assert.Equal([TeamType.Unknown, TeamType.Red, TeamType.Blue], progress.Keys);
        Assert.Equal(owners.Count(o => o == TeamType.Red), progress[TeamType.Red]);
    }

    [Fact]
    public void SingleSpotPoint_IsLeftOutOfTheScore()
    {
        using var bus = new BusRecorder().Listen<CheckPointsInitialized>().Listen<GameStartMessage>();
        var m = MatchHarness.Start(TestLevels.Open());
        Assert.Equal(4, m.Controller.CheckpointsCount);
        Assert.False(m.Point("Lookout").IsCapturable);
        // Both messages are sent while Start runs, so the recorder has to listen before it.
        Assert.Equal(["CheckPointsInitialized", "GameStartMessage"], bus.Names);
        Assert.DoesNotContain(m.Point("Lookout"), bus.Of<CheckPointsInitialized>()[0].CheckPoints);
        Assert.Equal(4, bus.Of<CheckPointsInitialized>()[0].CheckPoints.Count());
    }

    [Fact]
    public void CaptureLeavingBlueWithoutPoints_EndsTheMatch_WithTheLeaderAsWinner()
    {
        tuning.Game(nameof(GameSettings.takeCheckPointTime), 0.05f);
        using var bus = new BusRecorder().Listen<TeamsProgressChangedMessage>().Listen<GameEndMessage>();
        var m = MatchHarness.Start(TestLevels.Open());
        var red = m.Fighter(TeamType.Red, -10f, 3f);
        MatchHarness.Occupy(red.Character, m.Point("A").GetTeamPoint(TeamType.Red)!);
        m.Frames(5);
        Assert.Equal(TeamType.Red, m.Point("A").CurrentTeam);
        Assert.Equal(["TeamsProgressChangedMessage", "GameEndMessage"], bus.Names);
        var progress = bus.Of<TeamsProgressChangedMessage>()[0];
        Assert.Equal(4, progress.TotalCheckpoints);
        Assert.Equal(2, progress.Teams[TeamType.Red]);
        Assert.Equal(0, progress.Teams[TeamType.Blue]);
        // Red 2, nobody 2: the win rule ends the match, but nobody strictly leads Unknown's two points.
        Assert.Equal(TeamType.Unknown, GameState.winningTeamType);
        Assert.False(m.Controller.IsPlay);
    }

    [Fact]
    public void CaptureThatLeavesBothTeamsAPoint_DoesNotEndTheMatch()
    {
        tuning.Game(nameof(GameSettings.takeCheckPointTime), 0.05f);
        var m = MatchHarness.Start(TestLevels.Open());
        var red = m.Fighter(TeamType.Red, 0f, 12f);
        MatchHarness.Occupy(red.Character, m.Point("C").GetTeamPoint(TeamType.Red)!);
        // Red takes C and then holds B and C while Blue keeps A, so the win rule names no one.
        m.Frames(5);
        Assert.Equal(TeamType.Red, m.Point("C").CurrentTeam);
        Assert.True(m.Controller.IsPlay);
    }

    [Fact]
    public void TopPlayers_OrderByKills_LaterSpawnedFirstOnTies_AndShortListsKeepOldEntries()
    {
        var m = MatchHarness.Start(TestLevels.Open(
            TestLevels.SpawnAt(TeamType.Blue, 0, -15f, -15f),
            TestLevels.SpawnAt(TeamType.Blue, 1, -12f, -15f),
            TestLevels.SpawnAt(TeamType.Blue, 2, -9f, -15f),
            TestLevels.SpawnAt(TeamType.Blue, 3, -6f, -15f),
            TestLevels.SpawnAt(TeamType.Red, 4, 15f, 15f)));
        var all = m.Controller.Characters;
        Assert.Equal(5, all.Count);
        // The first Blue spawn in level order holds the user; the other Blue spawns hold bots.
        Assert.IsType<PlayerController>(all[0].Controller);
        Assert.All(all.Skip(1), c => Assert.IsType<AiController>(c.Controller));
        Assert.Equal([all[4]], m.Controller.RedTeam);

        var victim = all[4];
        // Credits kills by sending the message alone; nobody is actually shot, so the same victim
        // can serve each time.
        void Kills(Character killer, int n)
        {
            for (int i = 0; i < n; i++)
            {
                Qentor.Common.MessagesSystem.Send(null, new CharacterIsKilled(victim, killer));
            }
        }
        Kills(all[1], 5);
        Kills(all[2], 2);
        Kills(all[3], 5);
        Kills(all[0], 1);
        Own(m, TeamType.Blue, TeamType.Blue, TeamType.Red, TeamType.Unknown);
        m.Controller.CalculateResult();
        Assert.Equal(TeamType.Blue, GameState.winningTeamType);
        // Five kills each for all[3] and all[1], so the later spawn comes first; all[0] with one
        // kill falls outside the three places.
        Assert.Equal([all[3].Data.Name, all[1].Data.Name, all[2].Data.Name], GameState.topPlayers.Select(p => p.Name));

        // One Red winner: only the first entry is refreshed.
        Own(m, TeamType.Red, TeamType.Red, TeamType.Red, TeamType.Unknown);
        m.Controller.CalculateResult();
        // all[4] is listed with no kills at all: being on the winning side is enough when there is
        // room.
        Assert.Equal([all[4].Data.Name, all[1].Data.Name, all[2].Data.Name], GameState.topPlayers.Select(p => p.Name));
    }

    [Fact]
    public void Regression_DestroyedBeforeItsFirstFrame_DoesNotLoadTheBulletPresetToUnregisterIt()
    {
        var m = MatchHarness.Start(TestLevels.Open(), runFirstFrame: false);
        // Unloaded after the scene load, so that a load caused by the destruction itself would
        // show in IsLoaded.
        BulletPreset.Unload();
        EngineObject.DestroyImmediate(m.Controller.GameObject);
        Assert.False(BulletPreset.IsLoaded);
    }
}
