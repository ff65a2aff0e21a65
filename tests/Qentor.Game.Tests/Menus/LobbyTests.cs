/*
 * Follows a player through the lobby in one pass: the name field has focus at once, typing and
 * Enter start matchmaking, the game scene loads, and the name is back on the next launch. Scripted
 * key and text sources take the place of real input, with a Tick after each step before its effect
 * is read. GameState.playerName is static, so its old value is captured first and put back in
 * Dispose.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Tests;

namespace Qentor.Game.Tests.Menus;

public sealed class LobbyComfortTests : GameTest
{
    private readonly PrivateDataFolder data = new();
    private readonly string? nameBefore = GameState.playerName;

    public LobbyComfortTests()
    {
        GameContent.Bootstrap();
    }

    public override void Dispose()
    {
        GameState.playerName = nameBefore;
        base.Dispose();
        data.Dispose();
    }

    [Fact]
    public void TheNameField_TakesTheKeyboardAtOnce_EnterStarts_AndTheNameIsKeptForTheNextLaunch()
    {
        Assert.Null(LobbyName.Stored);
        GameState.playerName = null;
        var keys = new ScriptedInput();
        var text = new ScriptedTextInput();
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        Input.Backend = keys;
        // Set after the scene load, so that it goes to the event system that is current in the
        // lobby.
        EventSystem.Current!.TextInput = text;
        Runtime.Tick();
        var lobby = EngineObject.FindObjectOfType<Lobby>()!;
        Assert.True(lobby.playerName.IsFocused);
        text.Type("Kasia");
        Runtime.Tick();
        // Enter goes in on both channels, as a key and as the text field's Submit.
        keys.TapKey(KeyCode.Return);
        text.Press(TextEditKeys.Submit);
        Runtime.Tick();
        Assert.True(lobby.fakeMatchmaker.GameObject.ActiveSelf);
        Assert.Equal("Kasia", GameState.playerName);
        // Waits at most the matchmaking time at 60 ticks a second plus 5 spare ticks, and stops as
        // soon as the game scene is active.
        for (int i = 0; i < (int)(MenuScenes.MatchmakingSeconds * 60f) + 5 && SceneManager.ActiveScene.Name != GameScenes.Game; i++)
        {
            Runtime.Tick();
        }
        Assert.Equal(GameScenes.Game, SceneManager.ActiveScene.Name);

        // The next launch: the window hands the kept name to the lobby, which shows it.
        PlayerPrefs.Reload();
        Assert.Equal("Kasia", LobbyName.Stored);
        GameState.playerName = LobbyName.Stored;
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        Runtime.Tick();
        Assert.Equal("Kasia", EngineObject.FindObjectOfType<Lobby>()!.playerName.Text);
    }
}
