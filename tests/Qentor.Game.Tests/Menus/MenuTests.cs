/*
 * Drives the pause menu and the settings screen by pressing the mouse at the centre or edge of
 * real widgets in a running match. HudMatchTest supplies the match, and the scripted pointers are
 * plugged into its event system. Click then carries a press and a release through two separate
 * ticks. The tests read the outcome from static state such as Time.TimeScale, UserSettings and
 * PauseMenu.IsOpen. Loading another scene means the pointers must be attached again before the
 * next click.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Tests.Hud;
using Qentor.Tests;
using Qentor.Ui;

namespace Qentor.Game.Tests.Menus;

/// <summary>Clicks on the pause menu and the settings screen over a running match, through the event system.</summary>
public sealed class PauseAndSettingsTests : HudMatchTest
{
    private readonly ScriptedPointers pointers = new();
    /// <summary>
    /// Created before the base constructor runs, as C# field initialisers are, so the match set up
    /// there already finds the private folder.
    /// </summary>
    private readonly PrivateDataFolder data = new();

    public PauseAndSettingsTests()
    {
        // The base constructor has run by now, so there is a current event system to take the
        // pointers.
        EventSystem.Current!.PointerSource = pointers;
    }

    public override void Dispose()
    {
        // The match is torn down first, while its data folder still exists.
        base.Dispose();
        data.Dispose();
    }

    [Fact]
    public void ThePauseMenu_StopsTime_TakesEveryClick_AndTheResumeClickDoesNothingElse()
    {
        var menu = PauseMenu.Instance!;
        var player = Game.Player!;
        // The button must be shown and its point must have a free place for the player. Otherwise
        // a click that changes nothing would prove nothing about the menu.
        var button = EngineObject.FindObjectsOfType<CheckpointUi>().First(b => b.button.GameObject.ActiveInHierarchy && b.teamPoint.GetFreeTeamPoint(player) is not null);
        // An unusual speed shows that closing the menu brings back the earlier value: the scale
        // goes 0.5, 0, 0.5. A menu that simply set 1 would fail.
        Time.TimeScale = 0.5f;
        menu.Open();
        Assert.True(PauseMenu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);

        // A checkpoint button under the backdrop is not reached.
        Click(Centre(button.button));
        Assert.Equal(CharacterController.State.Respawned, player.Controller.CurrentState);

        Click(Centre(menu.Resume));
        Assert.False(PauseMenu.IsOpen);
        Assert.Equal(0.5f, Time.TimeScale);
        // Two more ticks give a resume click that leaked through to the match time to move the
        // player.
        Tick(2);
        Assert.Equal(CharacterController.State.Respawned, player.Controller.CurrentState);

        // With the menu gone the same button walks.
        Click(Centre(button.button));
        Assert.Equal(CharacterController.State.MoveToPoint, player.Controller.CurrentState);
    }

    [Fact]
    public void PauseSettings_OpenOverTheMenu_ChangesApplyAtOnce_AndBackSavesThem()
    {
        var menu = PauseMenu.Instance!;
        menu.Open();
        Click(Centre(menu.Settings));
        var screen = SettingsScreen.Current!;
        // Collects the key of each change in order. The later comparison is of whole sequences, so
        // a missing, repeated or reordered notice fails.
        var changed = new List<string>();
        UserSettings.Changed += changed.Add;
        try
        {
            // The right end of the sensitivity slider is its maximum; the left end of a volume is silence.
            var track = screen.LookSensitivity.GetComponent<RectTransform>()!.GetScreenRect();
            // One pixel inside the edge keeps the click on the track. The value can then fall
            // slightly short of the maximum, so it is compared to two decimals.
            Click(new Vector2(track.XMax - 1f, track.Center.Y));
            var effects = screen.Volumes[VolumeGroup.Effects].GetComponent<RectTransform>()!.GetScreenRect();
            Click(new Vector2(effects.XMin + 1f, effects.Center.Y));
            Click(Centre(screen.InvertY));
            Click(Centre(screen.Quality[0]));
            Click(Centre(screen.FrameCap[^1]));
            Click(Centre(screen.Difficulty[0]));
        }
        finally
        {
            // The event is static, so the handler is removed even when a click throws.
            UserSettings.Changed -= changed.Add;
        }
        Assert.Equal(["lookSensitivity", "volume.Effects", "invertY", "quality", "frameCap", "difficulty"], changed);
        Assert.Equal(Difficulty.Recruit, UserSettings.Difficulty);
        Assert.Equal(UserSettings.MaxSensitivity, UserSettings.LookSensitivity, 2);
        Assert.Equal(0f, UserSettings.GetVolume(VolumeGroup.Effects));
        Assert.True(UserSettings.InvertY);
        Assert.Equal(GraphicsQuality.Low, UserSettings.Quality);
        Assert.Equal(0, UserSettings.FrameCap);
        // Changes already apply in memory, but no preferences file may exist until Back is
        // clicked.
        Assert.False(File.Exists(PlayerPrefs.FilePath));

        Click(Centre(screen.Back));
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(PauseMenu.IsOpen);
        // Reading the preferences again makes the following asserts check what was saved, not what
        // was still in memory.
        PlayerPrefs.Reload();
        Assert.Equal(UserSettings.MaxSensitivity, UserSettings.LookSensitivity, 2);
        Assert.True(UserSettings.InvertY);
        Assert.Equal(Difficulty.Recruit, UserSettings.Difficulty);
    }

    [Fact]
    public void FieldOfView_StartsAtGameDefault_APickIsKept_AndTheFirstNotchGivesItBackToTheGame()
    {
        var screen = SettingsScreen.Open();
        // The caption is a sibling of the slider, so it is found through the slider's parent.
        var value = screen.FieldOfView.Transform.Parent!.GetComponentsInChildren<Label>().Single(l => l.GameObject.Name == "Value");
        Assert.Equal(SettingsScreen.GameDefaultCaption, value.Text);
        Assert.Null(UserSettings.FieldOfView);

        var track = screen.FieldOfView.GetComponent<RectTransform>()!.GetScreenRect();
        Click(new Vector2(track.XMax - 1f, track.Center.Y));
        Assert.Equal((UserSettings.MaxFieldOfView, "100°"), (UserSettings.FieldOfView, value.Text));
        Click(new Vector2(track.XMin + 1f, track.Center.Y));
        // The lowest position stores null and not the smallest angle, which lets the game's own
        // field of view apply again.
        Assert.Equal(((float?)null, SettingsScreen.GameDefaultCaption), (UserSettings.FieldOfView, value.Text));
        screen.Close();
    }

    [Fact]
    public void QuitToLobby_GivesTimeBack_AndQuitGameAsksTheWindowToClose()
    {
        var menu = PauseMenu.Instance!;
        menu.Open();
        Click(Centre(menu.QuitToLobby));
        // One more tick after the click lets the scene change take effect before the active scene
        // is read.
        Tick();
        Assert.Equal(GameScenes.Lobby, SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(PauseMenu.Instance);

        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Tick();
        // The request flag is static. It is cleared before the click so that only this click can
        // set it, and afterwards so that it does not reach other tests.
        GameExit.Clear();
        // The constructor's pointers went to the event system of the first match. Two scenes have
        // been loaded since, so the current one needs them again.
        EventSystem.Current!.PointerSource = pointers;
        PauseMenu.Instance!.Open();
        Click(Centre(PauseMenu.Instance.QuitGame));
        Assert.True(GameExit.Requested);
        GameExit.Clear();
    }

    private static Vector2 Centre(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>
    /// Press and release fall in different ticks, so the event system sees the button go down in
    /// one frame and up in the next. Game time advances by both ticks unless it is stopped.
    /// </summary>
    private void Click(Vector2 at)
    {
        pointers.PressMouse(at);
        Tick();
        pointers.ReleaseMouse();
        Tick();
    }
}
