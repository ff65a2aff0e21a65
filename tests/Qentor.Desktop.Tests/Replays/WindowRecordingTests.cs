/*
 * Records matches played in a real window loop and replays them headless to see that nothing
 * drifts. One test drives the window with real mouse and key input, the other presses the replay
 * button just after a level was loaded. In both, the loop is disposed before the recording is read
 * back, and ReplayMatch.PlayHeadless then compares the replay with what was recorded. They work on
 * process-wide state such as PlayerPrefs, Time and the GameController instance.
 */
using Qentor.Desktop.Tests.EndToEnd;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Qentor.Ui;
using ReplayButton = Qentor.ReplayButton;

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
        // The how-to-play card would cover the checkpoint buttons on a first match.
        int hintRead = PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0);
        // Preferences outlive the loop, so the old value is kept and put back in the finally block
        // whatever happens in the window.
        PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, 1);
        try
        {
            using (var loop = new WindowLoop(new WindowOptions(1280, 720, GameScenes.Game, 6, Record: path)) { Paced = false })
            {
                RealInput.FocusWindow(loop);
                // Twenty frames are played before the scene is searched, and Step must report true
                // on each of them.
                for (int i = 0; i < 20; i++)
                {
                    Assert.True(loop.Step());
                }
                var player = GameController.Instance.Player!;
                // Picks a checkpoint whose button is showing and which still has a free point for
                // this player, so the click has something to act on. First throws if there is
                // none.
                var target = EngineObject.FindObjectsOfType<CheckpointUi>()
                    .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
                // The button's centre is in the window's own coordinates, while the input is sent
                // in those of the root, hence the conversion.
                var (x, y) = RealInput.ToRoot(target.button.GetComponent<RectTransform>()!.GetScreenRect().Center);
                RealInput.Send(loop, "mousemove", x.ToString(), y.ToString());
                RealInput.Send(loop, "click", "1");
                // Whether the click takes (the window's own click tests cover that) the replay must play it alike.
                RealInput.StepUntil(loop, () => player.Controller.CurrentState == CharacterController.State.MoveToPoint, 2);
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
                // Plays on until the unscaled clock passes 3.5 seconds, so that the recording
                // spans several seconds to compare.
                Assert.True(RealInput.StepUntil(loop, () => Time.UnscaledTime > 3.5f, 20));
                // Read while the loop is still alive, for comparison with the recording's own
                // count after it is closed.
                frames = Time.FrameCount;
            }
        }
        finally
        {
            PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, hintRead);
        }

        var recording = ReplayFiles.Read(path);
        Assert.Null(recording.CutNotice);
        var recorded = recording.Seconds.SelectMany(s => s.Frames).ToList();
        Assert.Contains(recorded, f => f.Pointers.Any(list => list.Any(p => p.Down)));
        // One Escape opened the pause menu and one closed it, so exactly two frames may carry the
        // action. A key recorded twice or lost would change the count.
        Assert.Equal(2, recorded.Count(f => f.HostActions == ReplayMatch.EscapeAction));
        Assert.Contains(recorded, f => f.NoBackend);
        // The two counts may differ by one frame either way.
        Assert.InRange(recording.FrameCount, frames - 1, frames + 1);
        var outcome = ReplayMatch.PlayHeadless(recording);
        Assert.Null(outcome.DriftSecond);
        // A replay without drift proves little if it compared nothing, so the number of checked
        // seconds must equal the number recorded.
        Assert.Equal(recording.Seconds.Count, outcome.SecondsChecked);
        Assert.Equal(recording.EndSummary, outcome.Summary);
    }
}

public sealed class ReplayButtonTests
{
    [DisplayFact]
    public void ReplayButton_RightAfterALevelWasLoaded_RecordsAFreshMatchOnThatLevel_AndSaysWhere()
    {
        string path;
        using (var loop = new WindowLoop(new WindowOptions(640, 360, GameScenes.Game, 2)) { Paced = false })
        {
            // What the battle page's level switch and load button do: choose level 2, load the match scene.
            UAPreset.Instance.SelectedLevel = 2;
            SceneManager.LoadScene(GameScenes.Game);
            // The scene is given five frames to load before the level's name is checked and the
            // button pressed.
            for (int i = 0; i < 5; i++)
            {
                Assert.True(loop.Step());
            }
            Assert.Equal("Level - Canyon", GameController.Instance.Level.GameObject.Name);
            ReplayButton.Press();
            for (int i = 0; i < 90; i++)
            {
                Assert.True(loop.Step());
            }
            Assert.StartsWith("Recording a replay to " + ReplayFiles.Directory, loop.Notice);
            // The notice is the prefix followed by the path, so cutting the prefix off leaves the
            // file to read. The StartsWith check above guarantees that the slice is in range.
            path = loop.Notice!["Recording a replay to ".Length..];
            // The recording started a fresh match: its clock began with the recording, on the same level.
            Assert.InRange(Time.FrameCount, 85, 95);
            Assert.Equal("Level - Canyon", GameController.Instance.Level.GameObject.Name);
        }
        var recording = ReplayFiles.Read(path);
        Assert.Equal(2, recording.Header.Level);
        // The summary belongs to the end of a recording. Finding it shows that closing the loop
        // finished the file, though the match itself was not played out.
        Assert.NotNull(recording.EndSummary);
        Assert.Null(ReplayMatch.PlayHeadless(recording).DriftSecond);
    }
}
