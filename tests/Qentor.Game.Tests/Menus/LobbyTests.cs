using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Menus;

public sealed class LobbyComfortTests : GameTest
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "qentor-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly string? nameBefore = GameState.playerName;

    public LobbyComfortTests()
    {
        UserData.SetDirectory(data);
        PlayerPrefs.Reload();
        GameContent.Bootstrap();
    }

    public override void Dispose()
    {
        GameState.playerName = nameBefore;
        base.Dispose();
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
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
        EventSystem.Current!.TextInput = text;
        Runtime.Tick();
        var lobby = EngineObject.FindObjectOfType<Lobby>()!;
        Assert.True(lobby.playerName.IsFocused);
        text.Type("Kasia");
        Runtime.Tick();
        keys.TapKey(KeyCode.Return);
        text.Press(TextEditKeys.Submit);
        Runtime.Tick();
        Assert.True(lobby.fakeMatchmaker.GameObject.ActiveSelf);
        Assert.Equal("Kasia", GameState.playerName);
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
