using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Ui;

namespace Qentor.Game.Tests.Regression;

// A window's match looks with the player's settings (sensitivity, inverted look, field of view), but a
// replay played its drags with the neutral look of a headless run: every window replay of a player with
// settings of their own drifted a while after the first drag ("drift at second 61").
public sealed class ReplayLookSettingsDriftTests : GameTest
{
    private const string Build = "Qentor test build";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "qentor-replays-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly (float Sensitivity, bool InvertY, float FieldOfView) before = (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView);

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
        Directory.CreateDirectory(folder);
        Screen.SetSize(1280, 720);
        (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView) = (2.55f, true, 84f);
        // As the window does for as long as it is open.
        PlayerLookOptions.FollowUserSettings();
        var header = ReplayMatch.Header(Build, 4, GameScenes.Game, autopilot: false, level: -1, withInterface: true);
        var input = new ScriptedInput();
        string path = Path.Combine(folder, "window.qreplay");
        using (var recorder = new ReplayRecorder(new ReplayWriter(path, header), MatchStateHash.Compute))
        {
            ReplayMatch.Begin(recorder.WrapClock(new FixedStepClock(1.0 / 30.0)), header);
            Input.Backend = recorder.WrapInput(input);
            var pointers = new ScriptedPointers();
            EventSystem.DefaultPointerSource = recorder.WrapPointers(pointers);
            Runtime.Tick();
            // Off to a checkpoint where the fighting is, as the player clicked.
            var player = GameController.Instance.Player!;
            var target = EngineObject.FindObjectsOfType<CheckpointUi>()
                .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
            pointers.PressMouse(target.button.GetComponent<RectTransform>()!.GetScreenRect().Center);
            Runtime.Tick();
            pointers.ReleaseMouse();
            // Sweeps of the look, one way and back, for a minute of play.
            for (int frame = 0; frame < 1800; frame++)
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
            recorder.Finish(ReplayMatch.Summary());
        }
        Input.Backend = null;
        EventSystem.DefaultPointerSource = null;
        // A fresh process that watches it: no window, so nothing has set the look.
        PlayerLookOptions.StopFollowingUserSettings();
        PlayerLookOptions.Clear();
        (UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView) = (1f, false, UserSettings.DefaultFieldOfView);

        var recording = ReplayRecording.Read(path, Build);
        var outcome = ReplayMatch.PlayHeadless(recording);

        Assert.Null(outcome.DriftSecond);
        Assert.Equal(recording.Seconds.Count, outcome.SecondsChecked);
        Assert.Equal(recording.EndSummary, outcome.Summary);
        // Watching leaves the watcher's look as it was.
        Assert.Equal((1f, false, (float?)null, false), (PlayerLookOptions.Sensitivity, PlayerLookOptions.InvertY, PlayerLookOptions.FieldOfView, PlayerLookOptions.FollowsUserSettings));
    }
}
