using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Qentor.Ui;

namespace Qentor.Game.Tests.Regression;

// A window's match looks with the player's settings (sensitivity, inverted look, field of view), but a
// replay played its drags with the neutral look of a headless run: every window replay of a player with
// settings of their own drifted a while after the first drag ("drift at second 61").
public sealed class ReplayLookSettingsDriftTests : GameTest
{
    private const string Build = "Qentor test build";

    private readonly string folder = Directory.CreateTempSubdirectory("qentor-replays-").FullName;
    private readonly (float Sensitivity, bool InvertY, float? FieldOfView) before = (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView);
    private readonly ScriptedInput input = new();
    private readonly ScriptedPointers pointers = new();

    public override void Dispose()
    {
        PlayerLookOptions.StopFollowingUserSettings();
        PlayerLookOptions.Clear();
        (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView) = before;
        EventSystem.DefaultPointerSource = null;
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void WindowMatch_WithThePlayersLookSettingsAndDrags_ReplaysInAFreshRunWithoutDrift()
    {
        string path = RecordWindowMatch(recorder => Play(1800));
        AssertReplaysInAFreshRun(path);
    }

    [Fact]
    public void WindowMatch_WhoseSensitivityIsChangedInItsSettingsScreen_ReplaysInAFreshRunWithoutDrift()
    {
        string path = RecordWindowMatch(recorder =>
        {
            Play(300);
            // Escape, then Settings in the pause menu and a click on the sensitivity slider, as the window
            // does it: the menus take the game's input away, their clicks are recorded pointers.
            recorder.NoteHostAction(ReplayMatch.EscapeAction);
            ReplayMatch.ApplyHostActions(ReplayMatch.EscapeAction);
            Input.Backend = null;
            Click(PauseMenu.Instance!.Settings.GetComponent<RectTransform>()!.GetScreenRect().Center);
            var track = SettingsScreen.Current!.LookSensitivity.GetComponent<RectTransform>()!.GetScreenRect();
            Click(new Vector2(track.XMin + track.Width * 0.9f, track.Center.Y));
            Assert.True(PlayerLookOptions.Sensitivity > 4f, $"the look follows the slider: {PlayerLookOptions.Sensitivity}");
            for (int i = 0; i < 2; i++)
            {
                recorder.NoteHostAction(ReplayMatch.EscapeAction);
                ReplayMatch.ApplyHostActions(ReplayMatch.EscapeAction);
                Runtime.Tick();
            }
            Assert.False(PauseMenu.IsOpen);
            Input.Backend = recorder.WrapInput(input);
            Play(1500);
        });
        AssertReplaysInAFreshRun(path);
    }

    private string RecordWindowMatch(Action<ReplayRecorder> play)
    {
        Screen.SetSize(1280, 720);
        (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView) = (2.55f, true, 84f);
        // As the window does for as long as it is open.
        PlayerLookOptions.FollowUserSettings();
        var header = ReplayMatch.Header(Build, 4, GameScenes.Game, autopilot: false, level: -1, withInterface: true);
        string path = Path.Combine(folder, "window.qreplay");
        using (var recorder = new ReplayRecorder(new ReplayWriter(path, header), MatchStateHash.Compute))
        {
            ReplayMatch.Begin(recorder.WrapClock(new FixedStepClock(1.0 / 30.0)), header);
            Input.Backend = recorder.WrapInput(input);
            EventSystem.DefaultPointerSource = recorder.WrapPointers(pointers);
            Runtime.Tick();
            // Off to a checkpoint where the fighting is, as the player clicked.
            var player = GameController.Instance.Player!;
            var target = EngineObject.FindObjectsOfType<CheckpointUi>()
                .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
            Click(target.button.GetComponent<RectTransform>()!.GetScreenRect().Center);
            play(recorder);
            recorder.Finish(ReplayMatch.Summary());
        }
        Input.Backend = null;
        EventSystem.DefaultPointerSource = null;
        return path;
    }

    private void Click(Vector2 at)
    {
        pointers.PressMouse(at);
        Runtime.Tick();
        pointers.ReleaseMouse();
        Runtime.Tick();
    }

    // Sweeps of the look, one way and back, a third of a second in every two.
    private void Play(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            int t = frame % 60;
            if (t == 0)
            {
                input.FingerDown(1, new Vector2(640f, 360f));
            }
            else if (t < 20)
            {
                input.FingerMoveBy(1, new Vector2(frame % 120 < 60 ? 9f : -9f, frame % 240 < 120 ? 2f : -2f));
            }
            else if (t == 20)
            {
                input.FingerUp(1);
            }
            Runtime.Tick();
        }
    }

    private static void AssertReplaysInAFreshRun(string path)
    {
        // A fresh process that watches it: no window, so nothing has set the look.
        PlayerLookOptions.StopFollowingUserSettings();
        PlayerLookOptions.Clear();
        (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView) = (1f, false, (float?)null);

        PlayerPrefs.Save();
        string watchersPreferences = File.ReadAllText(PlayerPrefs.FilePath);
        var recording = ReplayRecording.Read(path, Build);
        var outcome = ReplayMatch.PlayHeadless(recording);

        Assert.Null(outcome.DriftSecond);
        Assert.Equal(recording.Seconds.Count, outcome.SecondsChecked);
        Assert.Equal(recording.EndSummary, outcome.Summary);
        // Watching leaves the watcher's look and settings as they were.
        Assert.Equal((1f, false, (float?)null, false), (PlayerLookOptions.Sensitivity, PlayerLookOptions.InvertY, PlayerLookOptions.FieldOfView, PlayerLookOptions.FollowsUserSettings));
        Assert.Equal((1f, false, (float?)null), (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView));
        // A settings screen closed in the recording saves; what it saved was the recorded player's, not the watcher's.
        Assert.Equal(watchersPreferences, File.ReadAllText(PlayerPrefs.FilePath));
    }
}
