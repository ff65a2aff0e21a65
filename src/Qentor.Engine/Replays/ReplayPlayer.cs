namespace Qentor.Engine;

/// <summary>
/// Plays a recording back through the runtime's seams: its <see cref="Clock"/> hands out the
/// recorded steps, and as each frame opens it sets the recorded screen size and input back end
/// state; its input back end, pointer source and text source give back what the real ones gave.
/// After each recorded second it hashes the state with the game's <c>stateHash</c> and compares it
/// with the hash stored then; the first second that differs is kept in <see cref="DriftSecond"/>.
/// Drivers check <see cref="Finished"/> before each tick and read <see cref="NextHostActions"/> to
/// repeat the host's own actions before it.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayRecording recording;
    private readonly Func<ulong> stateHash;
    private readonly PlaybackInput input;
    private readonly PlaybackPointers pointers;
    private readonly PlaybackText text;
    private int second;
    private int frame = -1;
    private ReplayFrame? current;
    private bool checkedLast;

    public ReplayPlayer(ReplayRecording recording, Func<ulong> stateHash)
    {
        this.recording = recording;
        this.stateHash = stateHash;
        input = new PlaybackInput(this);
        pointers = new PlaybackPointers(this);
        text = new PlaybackText(this);
        Clock = new PlaybackClock(this);
        SkipEmptySeconds();
    }

    public ReplayRecording Recording => recording;

    /// <summary>The clock to run the replay on.</summary>
    public IClock Clock { get; }

    public IInputBackend InputBackend => input;

    public IPointerSource PointerSource => pointers;

    public ITextInputSource TextInput => text;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Peek() is null;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Recorded time played so far, in unscaled seconds.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The second being played (the index of the recorded chunk).</summary>
    public int Second => second;

    /// <summary>Seconds whose hash was compared so far.</summary>
    public int SecondsChecked { get; private set; }

    /// <summary>The first second whose state hash differed from the recorded one, or null while every one matched.</summary>
    public int? DriftSecond { get; private set; }

    /// <summary>The host actions recorded before the next frame (0 for none, or when finished).</summary>
    public byte NextHostActions => Peek()?.HostActions ?? 0;

    /// <summary>The frame about to be played, or null when finished.</summary>
    public ReplayFrame? Peek()
    {
        if (second >= recording.Seconds.Count)
        {
            return null;
        }
        var frames = recording.Seconds[second].Frames;
        return frame + 1 < frames.Count ? frames[frame + 1] : NextSecondFirst();
    }

    /// <summary>Installs the player's sources as the runtime's (once, before the first frame).</summary>
    public void InstallSources()
    {
        EventSystem.DefaultPointerSource = pointers;
        EventSystem.DefaultTextInput = text;
    }

    /// <summary>Compares the state after the last frame with the last recorded hash; call once after <see cref="Finished"/>.</summary>
    public void CheckLast()
    {
        if (checkedLast || !Finished || recording.Seconds.Count == 0)
        {
            return;
        }
        checkedLast = true;
        Compare(recording.Seconds[^1]);
    }

    private ReplayFrame? NextSecondFirst()
    {
        for (int s = second + 1; s < recording.Seconds.Count; s++)
        {
            if (recording.Seconds[s].Frames.Count > 0)
            {
                return recording.Seconds[s].Frames[0];
            }
        }
        return null;
    }

    private void SkipEmptySeconds()
    {
        while (second < recording.Seconds.Count && recording.Seconds[second].Frames.Count == 0)
        {
            second++;
        }
    }

    private void Compare(ReplaySecond s)
    {
        SecondsChecked++;
        if (DriftSecond is null && stateHash() != s.Hash)
        {
            DriftSecond = s.Index;
        }
    }

    private ReplayFrame? Advance()
    {
        if (Finished)
        {
            current = null;
            return null;
        }
        var frames = recording.Seconds[second].Frames;
        if (frame + 1 >= frames.Count)
        {
            // The state now is the state after the second's last frame: the moment its hash was taken.
            Compare(recording.Seconds[second]);
            second++;
            frame = -1;
            SkipEmptySeconds();
            frames = recording.Seconds[second].Frames;
        }
        frame++;
        current = frames[frame];
        FramesPlayed++;
        Elapsed += current.Step;
        Screen.SetSize(current.ScreenWidth, current.ScreenHeight);
        if (current.NoBackend)
        {
            if (Input.Backend is not null)
            {
                Input.Backend = null;
            }
        }
        else if (current.BackendSet || Input.Backend != input)
        {
            Input.Backend = input;
        }
        pointerRead = 0;
        textRead = 0;
        return current;
    }

    private int pointerRead;
    private int textRead;

    private sealed class PlaybackClock(ReplayPlayer player) : IClock
    {
        private double now;

        public double Now => now;

        public double NextStep()
        {
            // Past the end the runtime still gets a frame of a sixtieth, with no input: drivers stop before that.
            if (player.Advance() is not { } f)
            {
                now += 1.0 / 60.0;
                return 1.0 / 60.0;
            }
            now = f.Now;
            return f.Step;
        }
    }

    private sealed class PlaybackInput(ReplayPlayer player) : IInputBackend
    {
        public bool TouchSupported => false;

        public bool MousePresent => true;

        public void Poll(InputFrame frame)
        {
            if (player.current?.Input is { } recorded)
            {
                frame.CopyFrom(recorded);
            }
        }
    }

    private sealed class PlaybackPointers(ReplayPlayer player) : IPointerSource
    {
        public void GetPointers(List<PointerState> into)
        {
            if (player.current is { } f && player.pointerRead < f.Pointers.Count)
            {
                into.AddRange(f.Pointers[player.pointerRead++]);
            }
        }
    }

    private sealed class PlaybackText(ReplayPlayer player) : ITextInputSource
    {
        public void ReadText(out string typed, out TextEditKeys keys)
        {
            typed = string.Empty;
            keys = TextEditKeys.None;
            if (player.current is { } f && player.textRead < f.Text.Count)
            {
                (typed, keys) = f.Text[player.textRead++];
            }
        }
    }
}
