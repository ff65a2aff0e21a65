/*
 * Checks how a checkpoint is captured, cancelled and queried, with hand-placed fighters on the
 * open test level. The tests call Start, put characters on spots with MatchHarness.Occupy or
 * Vacate, step frames and then read the point's state. Two records are kept side by side: bus
 * holds the messages sent, events the order of the point's own callbacks. The short capture time
 * is set in the constructor, before a level is loaded, and most frame counts in the tests depend
 * on it.
 */
using Qentor.Data;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Match;

public sealed class CheckPointTests : GameTest
{
    private readonly Tuning tuning = new();
    private readonly BusRecorder bus = new BusRecorder().Listen<CheckPointIsBeingCaptured>().Listen<FinishCapturingCheckpointMessage>();
    private readonly List<string> events = new();

    public CheckPointTests()
    {
        // 50 ms: the start frame, then 33, 16 and -1 ms left on three 17 ms frames.
        tuning.Game(nameof(GameSettings.takeCheckPointTime), 0.05f);
    }

    public override void Dispose()
    {
        bus.Dispose();
        tuning.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Subscribes after the first frame has run, so events holds only what happens from the test's
    /// own steps on.
    /// </summary>
    private (MatchHarness Match, CheckPoint Point) Start(string point)
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var p = m.Point(point);
        p.OnProcessCapturing += () => events.Add("process");
        p.OnResetCapturing += () => events.Add("reset");
        p.OnFinishCapturing += () => events.Add("finish");
        return (m, p);
    }

    private List<(TeamType, float)> Progress() => bus.Of<CheckPointIsBeingCaptured>().Select(x => (x.Team, x.Progress)).ToList();

    [Fact]
    public void LoneEnemy_CapturesAfterTheCaptureTimePlusOneFrame()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f);
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        // The first frame with a lone enemy only starts the capture: no progress is sent yet.
        m.Frames(1);
        Assert.True(a.IsCapturing);
        Assert.Empty(bus.Messages);
        m.Frames(2);
        Assert.Equal(TeamType.Blue, a.CurrentTeam);
        m.Frames(1);
        Assert.Equal(TeamType.Red, a.CurrentTeam);
        Assert.False(a.IsCapturing);
        var progress = Progress();
        Assert.Equal(3, progress.Count);
        Assert.All(progress, p => Assert.Equal(TeamType.Red, p.Item1));
        // Progress is elapsed time over capture time: 17/50, 34/50 and 51/50. The last value is
        // not clamped to 1.
        Assert.Equal(0.34f, progress[0].Item2, 4);
        Assert.Equal(0.68f, progress[1].Item2, 4);
        Assert.Equal(1.02f, progress[2].Item2, 4);
        Assert.Equal(["process", "process", "process", "finish"], events);
        var finish = Assert.Single(bus.Of<FinishCapturingCheckpointMessage>());
        Assert.Same(red.Character, finish.ByCharacter);
        // The finish message comes after the last progress message.
        Assert.IsType<FinishCapturingCheckpointMessage>(bus.Messages[^1]);
    }

    [Fact]
    public void DefenderArriving_CancelsWithFullProgress_AndTheCaptureRestartsFromZeroWhenItLeaves()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f, "red");
        var blue = m.Fighter(TeamType.Blue, -10f, -2f, "blue");
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(2);
        MatchHarness.Occupy(blue.Character, a.GetTeamPoint(TeamType.Blue)!);
        m.Frames(1);
        Assert.False(a.IsCapturing);
        // A cancel is announced as full progress for the owning team, not as zero progress for the
        // attacker.
        Assert.Equal((TeamType.Blue, 1f), Progress()[^1]);
        Assert.Equal(["process", "reset"], events);
        m.Frames(5);
        // One progress and one cancel message so far; the point stays silent while both teams
        // stand on it.
        Assert.Equal(2, Progress().Count);

        MatchHarness.Vacate(blue.Character, a.GetTeamPoint(TeamType.Blue)!);
        // One frame to start again and one to count. A resumed capture would show 0.68 here.
        m.Frames(2);
        Assert.Equal(0.34f, Progress()[^1].Item2, 4);
        m.Frames(2);
        Assert.Equal(TeamType.Red, a.CurrentTeam);
    }

    [Fact]
    public void CapturerLeaving_Cancels_AndALoneOwnerNeverStartsACapture()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f, "red");
        var blue = m.Fighter(TeamType.Blue, -10f, -2f, "blue");
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(2);
        MatchHarness.Vacate(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(1);
        Assert.Equal(["process", "reset"], events);
        MatchHarness.Occupy(blue.Character, a.GetTeamPoint(TeamType.Blue)!);
        m.Frames(10);
        Assert.False(a.IsCapturing);
        // Still the two messages from before: Blue standing alone on its own point adds none.
        Assert.Equal(2, bus.Messages.Count);
    }

    [Fact]
    public void ReservedButWalking_DoesNotCount_UntilItsArrivalMessage()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f);
        var spot = a.GetTeamPoint(TeamType.Red)!;
        // SetCharacter alone only reserves the spot; Occupy would also send the arrival message
        // that this test sends by hand.
        spot.SetCharacter(red.Character);
        m.Frames(5);
        Assert.False(a.IsCapturing);
        // Another character's arrival does not make the reserving one present.
        var other = m.Fighter(TeamType.Red, 5f, 5f);
        Qentor.Common.MessagesSystem.Send(null, new TeamPointReachedMessage(other.Character, spot));
        m.Frames(2);
        Assert.False(a.IsCapturing);
        Qentor.Common.MessagesSystem.Send(null, new TeamPointReachedMessage(red.Character, spot));
        m.Frames(1);
        Assert.True(a.IsCapturing);
    }

    [Theory]
    [InlineData(TeamType.Red)]
    [InlineData(TeamType.Blue)]
    public void NobodysPoint_IsTakenByTheFirstLoneCharacterOfEitherTeam(TeamType team)
    {
        var (m, c) = Start("C");
        var f = m.Fighter(team, 0f, 12f);
        MatchHarness.Occupy(f.Character, c.GetTeamPoint(team)!);
        // One starting frame and three of 17 ms, just enough for the 50 ms.
        m.Frames(4);
        Assert.Equal(team, c.CurrentTeam);
    }

    [Fact]
    public void MatchEndingDuringACapture_CancelsItOnce_AndThePointKeepsItsOwner()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f);
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(2);
        m.Controller.IsPlay = false;
        // Three frames but one reset: the cancel is not repeated while the match stays ended.
        m.Frames(3);
        Assert.Equal(["process", "reset"], events);
        Assert.Equal((TeamType.Blue, 1f), Progress()[^1]);
        Assert.Equal(TeamType.Blue, a.CurrentTeam);
    }

    [Fact]
    public void ZeroCaptureTime_NeverCaptures()
    {
        // Changes the field a second time. Tuning restores in reverse order, so the 0.05 comes
        // back first and the asset's own value last.
        tuning.Game(nameof(GameSettings.takeCheckPointTime), 0f);
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f);
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(30);
        Assert.Equal(TeamType.Blue, a.CurrentTeam);
        Assert.Empty(bus.Messages);
    }

    [Fact]
    public void Queries_FollowOccupantsAndReservations()
    {
        var (m, a) = Start("A");
        var red = m.Fighter(TeamType.Red, -10f, 2f);
        Assert.False(a.RequireToBeDeffendedBy(TeamType.Blue));
        Assert.Same(a.GetTeamPoint(TeamType.Red), a.GetFreeTeamPoint(red.Character));
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        // Red has one spot here, and once it is taken even its own occupant gets no free spot.
        Assert.Null(a.GetFreeTeamPoint(red.Character));
        Assert.False(a.CanTake(TeamType.Red));
        Assert.True(a.RequireToBeDeffendedBy(TeamType.Blue));
        Assert.False(a.RequireToBeDeffendedBy(TeamType.Red));
        Assert.Same(red.Character, a.GetOccupantWhoIsEnemyTo(TeamType.Blue));
        // Lookout has a Blue spot only, so Red gets null and cannot take it.
        Assert.Null(m.Point("Lookout").GetTeamPoint(TeamType.Red));
        Assert.False(m.Point("Lookout").CanTake(TeamType.Red));
    }
}
