/*
 * Walks the scenes around a match through static GameState: the lobby writes the typed name and
 * loads the game scene after a timed wait, and the result scene reads the winner. Each test sets
 * GameState first and then loads its scene, because the checks read what the scene shows right
 * after loading. The constructor and Dispose both clear the two static fields, so no name or
 * winner leaks between tests. Time moves only through Runtime ticks, so waits are exact and scene
 * changes show up after a tick.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Ui;

namespace Qentor.Game.Tests.Flow;

public sealed class SceneFlowTests : GameTest
{
    public SceneFlowTests()
    {
        GameContent.Bootstrap();
        GameState.playerName = null;
        GameState.winningTeamType = TeamType.Unknown;
    }

    public override void Dispose()
    {
        GameState.playerName = null;
        GameState.winningTeamType = TeamType.Unknown;
        base.Dispose();
    }

    [Fact]
    public void Lobby_RemembersTheName_AndLoadsTheMatchAfterTheWait()
    {
        GameState.playerName = "Ника";
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        var lobby = EngineObject.FindObjectOfType<Lobby>()!;
        Assert.Equal("Ника", lobby.playerName.Text);

        // The new text reaches GameState only through OnStartClicked, which also shows the
        // matchmaking view.
        lobby.playerName.Text = "Sam";
        lobby.OnStartClicked();
        Assert.Equal("Sam", GameState.playerName);
        Assert.True(lobby.fakeMatchmaker.GameObject.ActiveSelf);
        // The two waits bracket the delay: 0.1 s before its end the lobby must still be active,
        // and 0.2 s after its end the game scene must be.
        Runtime.TickSeconds(MenuScenes.MatchmakingSeconds - 0.1);
        Assert.Equal(GameScenes.Lobby, SceneManager.ActiveScene.Name);
        Runtime.TickSeconds(0.3);
        Assert.Equal(GameScenes.Game, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Unknown is expected to look like a Blue win, so a result scene opened without a winner still
    /// has a headline, a backdrop and one button.
    /// </summary>
    [Theory]
    [InlineData(TeamType.Blue, "Blue team won!", true)]
    [InlineData(TeamType.Unknown, "Blue team won!", true)]
    [InlineData(TeamType.Red, "Red team won!", false)]
    public void Result_ShowsTheWinnersHeadlineBackdropAndButton(TeamType winner, string headline, bool continueShown)
    {
        GameState.winningTeamType = winner;
        SceneManager.LoadSceneImmediate(GameScenes.Result);
        var result = EngineObject.FindObjectOfType<ResultScene>()!;
        Assert.Equal(headline, result.title.Text);
        Assert.Same(winner == TeamType.Red ? result.redBackground : result.blueBackground, result.background!.SharedMaterial);
        Assert.Equal(continueShown, result.continueButton.GameObject.ActiveSelf);
        Assert.Equal(!continueShown, result.tryHarderButton.GameObject.ActiveSelf);

        // The handler is invoked directly, so it runs even in the rows where this button is
        // hidden. The tick after it lets the requested scene load happen.
        result.tryHarderButton.OnClick.Invoke();
        Runtime.Tick();
        Assert.Equal(GameScenes.Lobby, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Result_StandsFillOneAfterAnother_BestPlayerFirst()
    {
        GameState.winningTeamType = TeamType.Blue;
        SceneManager.LoadSceneImmediate(GameScenes.Result);
        var stands = EngineObject.FindObjectOfType<ResultScene>()!.topPlayerStand;
        // The first stand is filled during the load itself, while the second is still empty until
        // time passes.
        Assert.NotNull(stands[0].characterContainer.GetComponentInChildren<MvpDummy>());
        Assert.Null(stands[1].characterContainer.GetComponentInChildren<Dummy>());
        Runtime.TickSeconds(0.05);
        Assert.NotNull(stands[1].characterContainer.GetComponentInChildren<PlayerDummy>());
        Assert.NotNull(stands[2].characterContainer.GetComponentInChildren<PlayerDummy>());
    }

    [Fact]
    public void ResultLine_ShowsTheTypedNameInTheUserColour_AndZeroKillsAsZero()
    {
        GameState.winningTeamType = TeamType.Red;
        GameState.playerName = "Typed";
        var go = new GameObject("line");
        var view = go.AddComponent<CharacterResultView>();
        view.characterName = new GameObject("n").AddComponent<Label>();
        view.kills = new GameObject("k").AddComponent<Label>();

        // The kill count is expected in Red although this data says Blue: it matches the winning
        // team set above, not the line's own team.
        view.Init(new CharacterData { Name = "Ignored", IsUserPlayer = true, KillCount = 0, Team = TeamType.Blue });
        Assert.Equal("Typed", view.characterName.Text);
        Assert.Equal(TeamColor.User, view.characterName.Color);
        Assert.Equal("0", view.kills.Text);
        Assert.Equal(TeamColor.Red, view.kills.Color);

        view.Init(new CharacterData { Name = "Bot", KillCount = 12, Team = TeamType.Red });
        Assert.Equal("Bot", view.characterName.Text);
        Assert.Equal(TeamColor.Red, view.characterName.Color);
        Assert.Equal("12", view.kills.Text);
    }
}
