/*
 * Checks that a recorded match, played again from its replay file, reaches the same state. Each
 * test runs a live match through a ReplayRecorder, closes it, reads the file back with
 * ReplayRecording and hands it to ReplayMatch.PlayHeadless, which compares hashes second by
 * second. One match is played by the autopilot without an interface, the other by scripted clicks,
 * mouse moves and pause menu actions on an uneven clock. The recorder must be finished and
 * disposed before the file is read, and the static input sources are unhooked before playback.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Qentor.Ui;

namespace Qentor.Game.Tests.Replays;

public sealed class ReplayMatchTests : GameTest
{
    private const string Build = "Qentor test build";

    /// <summary>
    /// Only a path, with a random part so that runs do not share it. The directory must exist by
    /// the time Dispose deletes it, since Directory.Delete throws on a missing one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qentor-replays-" + Guid.NewGuid().ToString("N")[..8]);

    public override void Dispose()
    {
        base.Dispose();
        // The source is static, so it is cleared here too, for a test that fails before reaching
        // its own clean-up.
        EventSystem.DefaultPointerSource = null;
        Directory.Delete(folder, recursive: true);
    }

    private ReplayRecorder Recorder(string name, ReplayHeader header)
        => new(new ReplayWriter(Path.Combine(folder, name), header), MatchStateHash.Compute);

    [Fact]
    public void AutopilotMatch_RecordedHeadless_ReplaysToTheSameHashesAndResult()
    {
        var header = ReplayMatch.Header(Build, 4, GameScenes.Game, autopilot: true, level: -1, withInterface: false);
        MatchResult played;
        string path;
        using (var recorder = Recorder("sim.qreplay", header))
        {
            path = recorder.Path;
            played = new MatchRunner { Recorder = recorder }.Play(1, 4);
        }
        var recording = ReplayRecording.Read(path, Build);
        var outcome = ReplayMatch.PlayHeadless(recording);

        Assert.Null(outcome.DriftSecond);
        // No drift alone would also be true of a playback that stopped early, so the number of
        // seconds checked must equal the number recorded.
        Assert.Equal(recording.Seconds.Count, outcome.SecondsChecked);
        Assert.Equal(recording.FrameCount, outcome.Frames);
        Assert.Equal(recording.EndSummary, outcome.Summary);
        Assert.Contains($"winner {played.Winner}", outcome.Summary);
        // The kills are the match's own, read before the result scene replaced it.
        Assert.True(played.Kills.Values.Sum() > 0, "the match had no kills to count");
        Assert.Contains($"kills Red {played.Kills[TeamType.Red]} Blue {played.Kills[TeamType.Blue]};", outcome.Summary);
        Assert.True(played.GameSeconds > 5, $"the match lasted {played.GameSeconds} s");

        // The same file with another seed in its header: the replay notices at once.
        string other = Path.Combine(folder, "other-seed.qreplay");
        using (var writer = new ReplayWriter(other, recording.Header with { Seed = 5 }))
        {
            foreach (var second in recording.Seconds)
            {
                // The hashes stay those of the original seed, so they contradict a match played
                // with seed 5, and the first second, index 0, is already reported as drift.
                writer.WriteSecond(second.Frames, second.Hash);
            }
            writer.WriteEnd(recording.EndSummary!);
        }
        Assert.Equal(0, ReplayMatch.PlayHeadless(ReplayRecording.Read(other, Build)).DriftSecond);
    }

    [Fact]
    public void InterfaceMatch_WithClicksAndTheMenu_ReplaysToTheSameHashes()
    {
        Screen.SetSize(1280, 720);
        var header = ReplayMatch.Header(Build, 9, GameScenes.Game, autopilot: false, level: -1, withInterface: true);
        var pointers = new ScriptedPointers();
        var input = new ScriptedInput();
        string path;
        Vector3 walkedTo;
        using (var recorder = Recorder("window.qreplay", header))
        {
            path = recorder.Path;
            // Steps of a window: uneven, and the clock's reading runs a little ahead.
            ReplayMatch.Begin(recorder.WrapClock(new UnevenClock()), header);
            // Input and pointers go through the recorder's wrappers like the clock, since a replay
            // can only repeat what was recorded.
            Input.Backend = recorder.WrapInput(input);
            EventSystem.DefaultPointerSource = recorder.WrapPointers(pointers);
            for (int i = 0; i < 20; i++)
            {
                Runtime.Tick();
            }
            var player = GameController.Instance.Player!;
            var target = EngineObject.FindObjectsOfType<CheckpointUi>()
                .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
            var at = target.button.GetComponent<RectTransform>()!.GetScreenRect().Center;
            // Press and release fall in separate ticks, so the interface sees the button held for
            // a frame and then let go.
            pointers.PressMouse(at);
            Runtime.Tick();
            pointers.ReleaseMouse();
            Runtime.Tick();
            // Makes sure the click really ordered a walk; otherwise the replay would prove nothing
            // about recorded pointers.
            Assert.Equal(CharacterController.State.MoveToPoint, player.Controller.CurrentState);
            for (int i = 0; i < 240; i++)
            {
                if (i == 100 || i == 130)
                {
                    // Escape in the window opens and then closes the pause menu, between frames.
                    recorder.NoteHostAction(ReplayMatch.EscapeAction);
                    // Noting the action only records it and applying it only performs it. Both are
                    // needed for the live match and its replay to pause at the same frame.
                    ReplayMatch.ApplyHostActions(ReplayMatch.EscapeAction);
                    Assert.Equal(i == 100, PauseMenu.IsOpen);
                }
                input.MoveMouseTo(new Vector2(600 + i, 300));
                Runtime.Tick();
            }
            walkedTo = player.Transform.Position;
            recorder.Finish(ReplayMatch.Summary());
        }
        EventSystem.DefaultPointerSource = null;
        Input.Backend = null;

        var recording = ReplayRecording.Read(path, Build);
        var outcome = ReplayMatch.PlayHeadless(recording);
        Assert.Null(outcome.DriftSecond);
        // At one clock step a tick, 20 + 2 + 240 ticks averaging 0.015 s come to about 3.93 s,
        // hence three whole seconds.
        Assert.True(outcome.SecondsChecked >= 3, $"{outcome.SecondsChecked} seconds checked");
        Assert.Equal(recording.EndSummary, outcome.Summary);
        Assert.NotEqual(Vector3.Zero, walkedTo);
    }

    private sealed class UnevenClock : IClock
    {
        private int n;

        public double Now { get; private set; }

        public double NextStep()
        {
            // The counter rises before use, so the steps run 0.014, 0.016, 0.018, 0.012 and then
            // repeat, 0.06 s for every four.
            double step = 0.012 + (++n % 4) * 0.002;
            Now += step;
            return step;
        }
    }
}
