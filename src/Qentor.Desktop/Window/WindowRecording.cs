using Qentor.Common;
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Qentor.Messages.Game;

namespace Qentor.Desktop.Window;

/// <summary>
/// Recording in the window (<c>--record FILE</c> or the developer menu's replay button). A recording
/// starts a fresh match the way a replay starts it (<see cref="ReplayMatch.Begin"/>) on a recorded
/// real clock, with the window's input, pointers and text passed through the recorder, and ends
/// with the frame the match ends on, or when the window closes.
/// </summary>
internal sealed class WindowRecording : IDisposable
{
    private readonly WindowLoop loop;
    private readonly int firstSeed;
    private ReplayRecorder? recorder;
    private ReplayWriter? writer;
    private bool failureShown;
    private IInputBackend? wrappedInput;
    private IPointerSource? wrappedPointers;
    private ITextInputSource? wrappedText;
    private IInputBackend? realInput;
    private readonly MatchEndWatch watch = new();
    private bool ended;
    private int? requestedLevel;
    private bool started;

    public WindowRecording(WindowLoop loop, int seed)
    {
        this.loop = loop;
        firstSeed = seed;
        ReplayButton.Requested += OnRequested;
        MessagesSystem.AddListener<GameEndMessage>(OnEnded);
    }

    /// <summary>The file being recorded, or null.</summary>
    public string? Path => recorder?.Path;

    /// <summary>
    /// Starts a fresh match on the level that is loaded (<see cref="ReplayButton.LevelToRecord"/>),
    /// recorded into <paramref name="path"/>; the first uses the window's seed, later ones a new seed.
    /// </summary>
    public void Start(string path) => Start(path, ReplayButton.LevelToRecord());

    private void Start(string path, int level)
    {
        Stop();
        int seed = started ? System.Random.Shared.Next() : firstSeed;
        started = true;
        var header = ReplayMatch.Header(ReplayFiles.Build, seed, GameScenes.Game, autopilot: false, level, withInterface: true);
        try
        {
            // A full disk must not stop the match being recorded: the writer says so and drops the rest.
            writer = new ReplayWriter(path, header) { ThrowOnFailure = false };
        }
        catch (ReplayFileException e)
        {
            Log.Warning(e.Message + "; the match plays without a recording.");
            loop.Notify("The replay could not be started (the log says why)");
            return;
        }
        failureShown = false;
        recorder = new ReplayRecorder(writer, MatchStateHash.Compute);
        wrappedInput = null;
        wrappedPointers = null;
        wrappedText = null;
        ended = false;
        watch.Clear();
        ReplayMatch.Begin(recorder.WrapClock(new RealClock()), header);
        loop.InstallBackends();
        loop.Notify("Recording a replay to " + recorder.Path);
        Log.Info($"Recording a replay (seed {seed}) to {recorder.Path}");
    }

    /// <summary>The input back end to install: the recorder's tap over the real one while recording.</summary>
    public IInputBackend Input(IInputBackend real)
    {
        if (recorder is null)
        {
            return real;
        }
        if (wrappedInput is null || !ReferenceEquals(realInput, real))
        {
            realInput = real;
            wrappedInput = recorder.WrapInput(real);
        }
        return wrappedInput;
    }

    public IPointerSource Pointers(IPointerSource real) => recorder is null ? real : wrappedPointers ??= recorder.WrapPointers(real);

    public ITextInputSource Text(ITextInputSource real) => recorder is null ? real : wrappedText ??= recorder.WrapText(real);

    public void Note(byte action) => recorder?.NoteHostAction(action);

    public void BeforeFrame()
    {
        if (requestedLevel is { } level)
        {
            requestedLevel = null;
            Start(ReplayFiles.NewInUserFolder(), level);
        }
    }

    public void AfterFrame()
    {
        if (writer?.Failure is { } failure && !failureShown)
        {
            failureShown = true;
            loop.Notify("The replay cannot be written (" + failure + "); the match goes on");
        }
        if (ended && recorder is not null)
        {
            Stop();
        }
    }

    /// <summary>Ends the recording (its end mark and summary) and says where it is.</summary>
    public void Stop()
    {
        if (recorder is null)
        {
            return;
        }
        recorder.Finish(watch.Summary());
        string path = recorder.Path;
        int frames = recorder.Frames;
        string? failure = writer?.Failure;
        recorder.Dispose();
        recorder = null;
        writer = null;
        wrappedInput = null;
        wrappedPointers = null;
        wrappedText = null;
        // The window's own sources again, without the recorder's taps (a menu that is open takes the input away again next frame).
        loop.InstallBackends();
        if (failure is not null)
        {
            loop.Notify("The replay could not be saved whole: " + failure);
            return;
        }
        loop.Notify("Replay saved to " + path);
        Log.Info($"Replay of {frames} frames saved to {path}");
    }

    public void Dispose()
    {
        Stop();
        ReplayButton.Requested -= OnRequested;
        MessagesSystem.RemoveListener<GameEndMessage>(OnEnded);
        watch.Dispose();
    }

    private void OnRequested(int level) => requestedLevel = level;

    private void OnEnded(object? sender, GameEndMessage message) => ended = true;
}
