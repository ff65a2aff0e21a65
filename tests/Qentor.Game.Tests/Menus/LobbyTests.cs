/*
 * Tests for the lobby scene: typing a player name and starting matchmaking, the placement of the
 * figure beside the card, and the team sizes in the matchmaking line. Each test loads the lobby
 * itself, ticks the runtime by hand and then looks up scene objects by type or name. The name
 * travels from the text field to GameState and the stored preferences, then back into a freshly
 * loaded lobby. Because GameState, Screen and UAPreset are static state, the tests put back what
 * they change there.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Tests;

namespace Qentor.Game.Tests.Menus;

public sealed class LobbyComfortTests : GameTest
{
    /// <summary>
    /// Field initialisers run before the base constructor in C#, so the data folder exists and the
    /// old name is read before GameTest sets anything up.
    /// </summary>
    private readonly PrivateDataFolder data = new();
    private readonly string? nameBefore = GameState.playerName;

    public LobbyComfortTests()
    {
        GameContent.Bootstrap();
    }

    public override void Dispose()
    {
        // The name is static and would otherwise leak into later tests. The data folder goes last,
        // so the base teardown still runs with it in place.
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
        // Scripted input is attached after the load, since the event system that takes the text
        // comes with the loaded scene.
        Input.Backend = keys;
        EventSystem.Current!.TextInput = text;
        Runtime.Tick();
        var lobby = EngineObject.FindObjectOfType<Lobby>()!;
        Assert.True(lobby.playerName.IsFocused);
        text.Type("Kasia");
        Runtime.Tick();
        // The key tap and the text field's submit are both queued before one tick, so the lobby
        // meets them in the same frame.
        keys.TapKey(KeyCode.Return);
        text.Press(TextEditKeys.Submit);
        Runtime.Tick();
        Assert.True(lobby.fakeMatchmaker.GameObject.ActiveSelf);
        Assert.Equal("Kasia", GameState.playerName);
        // The bound counts 60 ticks per second of matchmaking plus five spare, so a match that
        // does not start ends in a failed assert and not an endless loop.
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void TheFigureAndItsPad_StayOnScreen_AndClearOfTheCard(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            SceneManager.LoadSceneImmediate(GameScenes.Lobby);
            for (int i = 0; i < 3; i++)
            {
                Runtime.Tick();
            }
            var camera = Camera.Main!;
            var feet = EngineObject.FindObjectOfType<Lobby>()!.dummyContainer.Position;
            var card = EngineObject.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Card").GetScreenRect();
            Assert.True(card.XMin >= 0f && card.XMax <= width && card.YMin >= 0f && card.YMax <= height, $"the card {card} leaves the screen");
            // The head, the feet and the pad's near edge clear of the card; its side edges (radius 1.2 m) at least on the screen.
            var clear = new[] { feet + new Vector3(0f, 1.85f, 0f), feet, feet + new Vector3(0f, 0f, -1.2f) };
            foreach (var point in clear.Concat([feet + new Vector3(-1.2f, 0f, 0f), feet + new Vector3(1.2f, 0f, 0f)]))
            {
                var s = camera.WorldToScreenPoint(point);
                Assert.True(s.X > 0f && s.X < width && s.Y > 0f && s.Y < height, $"{point} is off the screen at {s}");
                // Only the three points in the clear array are tested against the card. The pad's
                // side points, 1.2 to the left and right of the feet, pass under it without
                // failing.
                Assert.False(clear.Contains(point) && card.Contains(new Vector2(s.X, s.Y)), $"{point} at {s} is under the card {card}");
            }
        }
        finally
        {
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void TheMatchmakingPanel_PromisesTheTeamSizesTheLevelsSpawn()
    {
        // One fighter per spawn zone: count the zones of each team in the shipped level files.
        var sizes = GameContent.LoadLevels(System.IO.Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder), int.MaxValue)
            .Select(l => (Blue: l.File.Spawns.Count(z => z.Team == Qentor.Data.TeamType.Blue), Red: l.File.Spawns.Count(z => z.Team == Qentor.Data.TeamType.Red)))
            .Distinct().ToList();
        // Distinct leaves one pair only if all levels agree. Levels of 3 on 3 and 4 on 3 would
        // leave two pairs and fail here, as one line of text could not be true for both.
        var (blue, red) = Assert.Single(sizes);
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        // Inactive objects are searched too, and the parent's name picks out this label among
        // others that may be called Hint.
        var hint = EngineObject.FindObjectsOfType<Label>(includeInactive: true).Single(l => l.GameObject.Name == "Hint" && l.Transform.Parent!.GameObject.Name == "Matchmaking");
        Assert.Equal($"Blue vs Red, {blue} on {red}", hint.Text);

        UAPreset.Instance.SelectedLevel = 2;
        Assert.Equal($"Blue vs Red, {blue} on {red}", MenuScenes.MatchmakingLine());
        UAPreset.Instance.SelectedLevel = -1;
    }
}
