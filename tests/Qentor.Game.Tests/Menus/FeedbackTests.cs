/*
 * Covers what the player is told around a match: the outcome summary, the status sign and
 * scoreboard, and the how-to-play card. The outcome tests run their own MatchHarness and read the
 * static MatchSummary.LastOutcome, while the other two classes start from the match that
 * HudMatchTest provides. Input, bus messages and button clicks drive the game, and ticks let it
 * react. Time.TimeScale, the hint flag and the last outcome are shared by the whole process, so
 * the order of setup and cleanup matters.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Qentor.Game.Tests.Hud;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;
using Qentor.Tests;
using Qentor.Ui;

namespace Qentor.Game.Tests.Menus;

public sealed class MatchOutcomeTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        // The outcome is static and would otherwise be visible to the next test.
        MatchSummary.LastOutcome = null;
        base.Dispose();
    }

    [Fact]
    public void TheTimer_IsNamedAsTheReason_WithTheUsersKillsAndDeaths()
    {
        // Set before the match starts, and short enough to run out within the 30 frames allowed
        // below.
        tuning.Game(nameof(GameSettings.gameTimer), 0.051f);
        // The first frame is held back so that the summary is in the scene before the match begins
        // to run.
        var m = MatchHarness.Start(TestLevels.Open(), runFirstFrame: false);
        var summary = new GameObject("Summary").AddComponent<MatchSummary>();
        m.Frames(1);
        var user = m.Fighter(TeamType.Blue, 0f, 0f, "Me");
        // Fighter has already initialised the character with plain data. This second Init makes it
        // the user and gives it 2 kills.
        user.GetComponent<Qentor.Game.Characters.Character>()!.Init(new CharacterData { Team = TeamType.Blue, Name = "Me", IsUserPlayer = true, KillCount = 2 }, 0);
        m.Controller.Player = user.GetComponent<Qentor.Game.Characters.Character>();
        // The expected outcome combines two sources: the 2 kills come from the character's data,
        // the 1 death from this message.
        Qentor.Common.MessagesSystem.Send(this, new CharacterIsKilled(m.Controller.Player!, null));
        m.RunUntil(() => !m.Controller.IsPlay, 30, "the timer's end");
        Assert.Equal(new MatchOutcome(MatchEndReason.Timer, TeamType.Unknown, null, 2, 1), MatchSummary.LastOutcome);
        Assert.Equal("Time ran out", MatchSummary.LastOutcome!.ReasonText);
        _ = summary;
    }

    [Fact]
    public void ACaptureThatWins_IsNamedWithItsTeamAndCheckpoint_AndAnEndByHandIsNeither()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var summary = new GameObject("Summary");
        summary.AddComponent<MatchSummary>();
        m.Frames(1);
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            // Only the four two-spot points turn Red. The Lookout stays with nobody, and the match
            // must still end, so it is not needed for a win.
            m.Point(name).CurrentTeam = TeamType.Red;
        }
        var capturer = m.Bot(TeamType.Red, 0f, 0f);
        Qentor.Common.MessagesSystem.Send(this, new FinishCapturingCheckpointMessage(m.Point("C"), capturer.GetComponent<Qentor.Game.Characters.Character>()!));
        // No frame runs between the message and this check, so the match has to end while the
        // message is being handled.
        Assert.False(m.Controller.IsPlay);
        Assert.Equal(MatchEndReason.LastCheckpoint, MatchSummary.LastOutcome!.Reason);
        Assert.Equal("Red took the last checkpoint (C)", MatchSummary.LastOutcome.ReasonText);
        // When the match's scene closes, one line in the log says how it went.
        EngineObject.DestroyImmediate(summary);
        Assert.True(LogLines.Contains(LogLevel.Info, "Match over: winner Red, user kills 0, user deaths 0, Red took the last checkpoint (C)"), string.Join("\n", LogLines.Lines.Select(l => l.Message)));

        // A second match in the same test shows that FinishMatch gives its own reason and does not
        // keep the capture from the first one.
        var again = MatchHarness.Start(TestLevels.Open());
        new GameObject("Summary").AddComponent<MatchSummary>();
        again.Frames(2);
        again.Controller.FinishMatch();
        Assert.Equal(MatchEndReason.Other, MatchSummary.LastOutcome!.Reason);
    }
}

public sealed class HudComfortTests : HudMatchTest
{
    private readonly ScriptedInput keys = new();

    public HudComfortTests() => Input.Backend = keys;

    /// <summary>
    /// No text means no sign. A scale of 0 has its own wording, and the speed part starts in lower
    /// case when it follows "God mode".
    /// </summary>
    [Theory]
    [InlineData(false, 1f, null)]
    [InlineData(true, 1f, "God mode")]
    [InlineData(false, 0.25f, "Speed 0.25x")]
    [InlineData(false, 0f, "Time stopped")]
    [InlineData(true, 0.5f, "God mode, speed 0.5x")]
    public void StatusSign_SaysGodModeAndSpeed(bool god, float scale, string? text) => Assert.Equal(text, StatusSign.TextFor(god, scale));

    [Fact]
    public void StatusSign_ShowsWhileGodModeIsOn()
    {
        var sign = EngineObject.FindObjectOfType<StatusSign>()!;
        Tick();
        Assert.False(sign.content.ActiveSelf);
        // Space switches god mode on here; the sign then has two ticks to follow.
        keys.TapKey(KeyCode.Space);
        Tick(2);
        Assert.True(sign.content.ActiveSelf);
        Assert.Equal("God mode", sign.text.Text);
    }

    [Fact]
    public void Scoreboard_ShowsWhileTabIsHeld_EveryFighter_TheUserHighlighted_WithDeathsCounted()
    {
        var board = Scoreboard.Current!;
        var victim = Game.Characters.First(c => c.Data.Team == TeamType.Red);
        // Nobody is really killed: the message alone must raise the victim's death count on the
        // board.
        Qentor.Common.MessagesSystem.Send(this, new CharacterIsKilled(victim, Game.Player));
        Tick();
        Assert.False(board.Shown);
        keys.PressKey(KeyCode.Tab);
        Tick();
        Assert.True(board.Shown);
        var lines = board.ShownLines().ToList();
        Assert.Equal(Game.Characters.Count, lines.Count);
        var highlighted = Assert.Single(lines, l => l.Highlighted);
        // The user's line reads either "You" or a name with " (you)" after it, so both forms pass.
        Assert.True(highlighted.Name is "You" || highlighted.Name.EndsWith(" (you)", StringComparison.Ordinal), highlighted.Name);
        // Single also requires that no other fighter on the board shares the victim's name.
        Assert.Equal("1", lines.Single(l => l.Name == victim.Data.Name).Deaths);
        keys.ReleaseKey(KeyCode.Tab);
        Tick();
        Assert.False(board.Shown);
    }
}

public sealed class HowToPlayHintTests : HudMatchTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the folder is in place before the
    /// base class sets up its match. Dispose releases it last, after the base has cleaned up.
    /// </summary>
    private readonly PrivateDataFolder data = new();

    public override void Dispose()
    {
        // The flag is static; left on, it could bring up the card and stop time in later tests.
        HowToPlayHint.ShowOnFirstMatch = false;
        base.Dispose();
        data.Dispose();
    }

    [Fact]
    public void TheHint_ShowsAtTheFirstMatchOnly_UntilDismissed_AndStaysDismissedAfterARestart()
    {
        Assert.Null(HowToPlayHint.Current);
        HowToPlayHint.ShowOnFirstMatch = true;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick();
        var hint = HowToPlayHint.Current!;
        // Loading the match again without dismissing the card must bring it back: having been
        // shown is not enough, only Dismiss ends it.
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick();
        Assert.NotNull(HowToPlayHint.Current);
        HowToPlayHint.Current!.Dismiss();
        Tick();
        Assert.Null(HowToPlayHint.Current);
        // Stands in for a restart: preferences are read again, so a dismissal held only in memory
        // would be lost and the card would return.
        PlayerPrefs.Reload();
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick();
        Assert.Null(HowToPlayHint.Current);
        _ = hint;
    }

    [Fact]
    public void TheCard_PausesTheMatch_AndClosingGivesBackTheTimeScaleItFound()
    {
        HowToPlayHint.ShowOnFirstMatch = true;
        // Half speed rather than 1, so that a card which simply reset time to normal would fail
        // the check after closing. It must be set before the scene loads, because the card takes
        // over the scale when it opens.
        Time.TimeScale = 0.5f;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick(3);
        Assert.True(HowToPlayHint.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        var timer = Game.Timer;
        // The timer must not move at all in 120 ticks, and it has to count down again once the
        // card is closed.
        Tick(120);
        Assert.Equal(timer, Game.Timer);
        // The pause menu cannot stack under the card and later give back the wrong time.
        PauseMenu.Instance!.Open();
        Assert.False(PauseMenu.IsOpen);
        HowToPlayHint.Current!.gotIt.OnClick.Invoke();
        Assert.False(HowToPlayHint.IsOpen);
        Assert.Equal(0.5f, Time.TimeScale);
        Tick(60);
        Assert.True(Game.Timer < timer);
    }

    [Fact]
    public void FromThePauseMenu_TheCardOpensOverIt_EscapeClosesTheCardFirst_AndTheMatchStaysPaused()
    {
        Assert.False(HowToPlayHint.IsOpen);
        var pause = PauseMenu.Instance!;
        pause.Open();
        pause.HowToPlay.OnClick.Invoke();
        var card = HowToPlayHint.Current!;
        Assert.True(card.Reopened);
        Assert.True(card.GetComponent<Canvas>()!.SortingOrder > pause.GetComponent<Canvas>()!.SortingOrder);
        // One Escape closes only the card. The menu beneath stays open and time stays at 0, as the
        // menu still holds the pause.
        ReplayMatch.ApplyHostActions(ReplayMatch.EscapeAction);
        Assert.False(HowToPlayHint.IsOpen);
        Assert.True(PauseMenu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        // Read from the menu, the card still shows at the start of the next match.
        Assert.Equal(0, PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0));
        pause.HowToPlay.OnClick.Invoke();
        // With the card open over the menu, the pause action must not close the menu. After Resume
        // both are gone and time runs at 1, so neither has kept the other's zero as the scale to
        // restore.
        ReplayMatch.ApplyHostActions(ReplayMatch.PauseAction);
        Assert.True(PauseMenu.IsOpen);
        pause.Resume.OnClick.Invoke();
        Assert.False(HowToPlayHint.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LeavingTheMatchWithTheCardUp_LeavesTheNextSceneRunning()
    {
        HowToPlayHint.ShowOnFirstMatch = true;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick();
        Assert.Equal(0f, Time.TimeScale);
        // Nobody closes the card here. The time scale outlives the scene, so unless the card gives
        // it back as its scene goes, the lobby would stand still.
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        Tick();
        Assert.Equal(1f, Time.TimeScale);
    }
}
