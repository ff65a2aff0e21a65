using Qentor.Desktop.Tests.EndToEnd;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Ui;

namespace Qentor.Desktop.Tests.Replays;

public sealed class WindowRecordingTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qentor-window-replay-");

    public void Dispose() => folder.Delete(true);

    [RealInputFact]
    public void WindowMatch_RecordedWithRealInput_ReplaysHeadlessToTheSameHashesAndResult()
    {
        string path = Path.Combine(folder.FullName, "window.qreplay");
        int frames;
        using (var loop = new WindowLoop(new WindowOptions(1280, 720, GameScenes.Game, 6, Record: path)) { Paced = false })
        {
            RealInput.FocusWindow(loop);
            for (int i = 0; i < 20; i++)
            {
                Assert.True(loop.Step());
            }
            var player = GameController.Instance.Player!;
            var target = EngineObject.FindObjectsOfType<CheckpointUi>()
                .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
            var (x, y) = RealInput.ToRoot(target.button.GetComponent<RectTransform>()!.GetScreenRect().Center);
            RealInput.Send(loop, "mousemove", x.ToString(), y.ToString());
            RealInput.Send(loop, "click", "1");
            Assert.True(RealInput.StepUntil(loop, () => player.Controller.CurrentState == CharacterController.State.MoveToPoint, 3));
            // A look drag, then the pause menu open and closed again (keys the window handles itself).
            var (cx, cy) = RealInput.ToRoot(new Vector2(640, 300));
            RealInput.Send(loop, "mousemove", cx.ToString(), cy.ToString());
            RealInput.Send(loop, "mousedown", "1");
            RealInput.Send(loop, "mousemove_relative", "--", "80", "10");
            RealInput.Send(loop, "mouseup", "1");
            RealInput.Send(loop, "key", "Escape");
            Assert.True(RealInput.StepUntil(loop, () => PauseMenu.IsOpen, 3), "the pause menu did not open");
            RealInput.Send(loop, "key", "Escape");
            Assert.True(RealInput.StepUntil(loop, () => !PauseMenu.IsOpen, 3), "the pause menu did not close");
            Assert.True(RealInput.StepUntil(loop, () => Time.UnscaledTime > 3.5f, 20));
            frames = Time.FrameCount;
        }

        var recording = ReplayFiles.Read(path);
        Assert.Null(recording.CutNotice);
        Assert.InRange(recording.FrameCount, frames - 1, frames + 1);
        var outcome = ReplayMatch.PlayHeadless(recording);
        Assert.Null(outcome.DriftSecond);
        Assert.Equal(recording.Seconds.Count, outcome.SecondsChecked);
        Assert.Equal(recording.EndSummary, outcome.Summary);
    }
}
