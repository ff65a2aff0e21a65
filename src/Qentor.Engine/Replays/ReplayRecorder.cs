namespace Qentor.Engine;

/// <summary>
/// Records a run at the runtime's seams: wrap the clock (<see cref="WrapClock"/>), the input back
/// end, the pointer source and the text source with it, and it keeps, frame by frame, everything the
/// runtime took in from outside. A frame opens when the runtime asks the clock for its step; when
/// the recorded time passes a whole second the second is written with a hash of the state after
/// it (the game's <c>stateHash</c>), so a replay that drifts says where. Recording only watches: the
/// wrapped sources hand on exactly what the real ones give.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly ReplayWriter writer;
    private readonly Func<ulong> stateHash;
    private readonly List<ReplayFrame> frames = new();
    private ReplayFrame? current;
    private IInputBackend? lastBackend;
    private double elapsed;
    private byte pendingHost;
    private bool finished;

    public ReplayRecorder(ReplayWriter writer, Func<ulong> stateHash)
    {
        this.writer = writer;
        this.stateHash = stateHash;
    }

    /// <summary>The file being written.</summary>
    public string Path => writer.Path;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public IClock WrapClock(IClock inner) => new Clock(inner, this);

    public IInputBackend WrapInput(IInputBackend inner) => new InputTap(inner, this);

    public IPointerSource WrapPointers(IPointerSource inner) => new PointerTap(inner, this);

    public ITextInputSource WrapText(ITextInputSource inner) => new TextTap(inner, this);

    /// <summary>Wraps whatever input, pointer and text sources are installed now (headless runs, before the first frame).</summary>
    public void WrapInstalledSources()
    {
        if (Input.Backend is { } input and not InputTap)
        {
            Input.Backend = WrapInput(input);
        }
        if (EventSystem.DefaultPointerSource is { } pointers and not PointerTap)
        {
            EventSystem.DefaultPointerSource = WrapPointers(pointers);
        }
        if (EventSystem.DefaultTextInput is { } text and not TextTap)
        {
            EventSystem.DefaultTextInput = WrapText(text);
        }
    }

    /// <summary>Notes an action the host took itself before the next frame (bits the host defines); a replay hands them back.</summary>
    public void NoteHostAction(byte action) => pendingHost |= action;

    /// <summary>Writes the last frames, the final state hash and the end mark with the game's summary.</summary>
    public void Finish(string summary)
    {
        if (finished)
        {
            return;
        }
        finished = true;
        Close();
        writer.WriteSecond(frames, stateHash());
        frames.Clear();
        writer.WriteEnd(summary);
    }

    public void Dispose() => writer.Dispose();

    private void Close()
    {
        if (current is not null)
        {
            frames.Add(current);
            current = null;
        }
    }

    private void BeginFrame(double step, double now)
    {
        if (finished)
        {
            return;
        }
        Close();
        elapsed += step;
        if (elapsed >= writer.Seconds + 1 && frames.Count > 0)
        {
            writer.WriteSecond(frames, stateHash());
            frames.Clear();
        }
        var backend = Input.Backend;
        current = new ReplayFrame
        {
            Step = step,
            Now = now,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            NoBackend = backend is null,
            BackendSet = backend is not null && !ReferenceEquals(backend, lastBackend),
            HostActions = pendingHost,
        };
        lastBackend = backend;
        pendingHost = 0;
        Frames++;
    }

    private sealed class Clock(IClock inner, ReplayRecorder recorder) : IClock
    {
        private double now;

        // The reading the frame used, so the recorded one is the one the runtime saw.
        public double Now => now;

        public double NextStep()
        {
            double step = inner.NextStep();
            now = inner.Now;
            recorder.BeginFrame(step, now);
            return step;
        }
    }

    private sealed class InputTap(IInputBackend inner, ReplayRecorder recorder) : IInputBackend
    {
        public bool TouchSupported => inner.TouchSupported;

        public bool MousePresent => inner.MousePresent;

        public void Poll(InputFrame frame)
        {
            inner.Poll(frame);
            if (recorder.current is { } f)
            {
                f.Input = new InputFrame();
                f.Input.CopyFrom(frame);
            }
        }
    }

    private sealed class PointerTap(IPointerSource inner, ReplayRecorder recorder) : IPointerSource
    {
        public void GetPointers(List<PointerState> into)
        {
            int start = into.Count;
            inner.GetPointers(into);
            recorder.current?.Pointers.Add(into.GetRange(start, into.Count - start).ToArray());
        }
    }

    private sealed class TextTap(ITextInputSource inner, ReplayRecorder recorder) : ITextInputSource
    {
        public void ReadText(out string typed, out TextEditKeys keys)
        {
            inner.ReadText(out typed, out keys);
            recorder.current?.Text.Add((typed, keys));
        }
    }
}
