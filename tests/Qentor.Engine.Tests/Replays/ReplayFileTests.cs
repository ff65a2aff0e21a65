/*
 * Records scripted runs of the runtime into replay files and checks that they play back the same,
 * and that damaged, foreign, oversized or cut files are refused or reported. Record drives 200
 * frames with the clock, input and pointers wrapped by the recorder, while a Watch component notes
 * what a game would see. Playback resets the runtime onto the player's clock and compares those
 * notes and a hash for each recorded second. The damage tests find their place in the file by
 * computing byte offsets, so they depend on the file layout.
 */
using EngineInput = Qentor.Engine.Input;
namespace Qentor.Engine.Tests.Replays;

public sealed class ReplayFileTests : RuntimeTest
{
    /// <summary>
    /// Reading compares this with the build stored in the header and refuses a mismatch; the Damage
    /// table repeats the text in its expected message.
    /// </summary>
    private const string Build = "Qentor 0.1.0 (commit abc1234)";

    // A chunk's kind, length, the length's complement and check sum.
    private const int ChunkHead = 13;

    /// <summary>
    /// The name is random, so test instances do not share files. Each test has to bring the folder
    /// into being, through Record or CreateDirectory, because Dispose deletes it and
    /// Directory.Delete throws when it is missing.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qentor-replay-tests-" + Guid.NewGuid().ToString("N")[..8]);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // What the game would see each frame: the clock, keys, mouse, touches and the pointer list.
    private static string Seen(List<PointerState> pointers)
        => $"{Time.FrameCount} {Time.UnscaledDeltaTime:R} {Time.RealtimeSinceStartupAsDouble:R} {Screen.Width}x{Screen.Height} "
           + $"W{EngineInput.GetKey(KeyCode.W)}{EngineInput.GetKeyDown(KeyCode.Space)}{EngineInput.GetKeyUp(KeyCode.Space)} {EngineInput.MousePosition} {EngineInput.TouchCount} "
           + string.Join(",", pointers.Select(p => $"{p.PointerId}:{p.Position}:{p.Down}"));

    private sealed class Watch : MonoBehaviour
    {
        public readonly List<string> Lines = new();
        public IPointerSource? Pointers;
        private readonly List<PointerState> read = new();

        protected internal override void Update()
        {
            // The list is reused from frame to frame, so it is emptied first; with no pointer
            // source the line then simply ends without pointers.
            read.Clear();
            Pointers?.GetPointers(read);
            Lines.Add(Seen(read));
        }
    }

    private sealed class SteppingClock : IClock
    {
        private int n;
        public double Now { get; private set; }

        // Uneven steps, as a window's are, one of them past the runtime's clamp.
        public double NextStep()
        {
            // The counter rises before it is used, so the first step is 0.011 + 0.003 = 0.014, the
            // fifth 0.011 and each seventh 0.5. Now gains a little more than the step, so the two
            // cannot be derived from each other and a replay has to reproduce both.
            double step = ++n % 7 == 0 ? 0.5 : 0.011 + (n % 5) * 0.003;
            Now += step + 0.0001;
            return step;
        }
    }

    private string Record(out List<string> seen, int frames = 200)
    {
        string path = Path.Combine(folder, "run.qreplay");
        var header = new ReplayHeader { Build = Build, Seed = 7, Scene = "Test", Settings = { ["a"] = "1" } };
        // The hash stands for the game's state: it mixes the frame count with the mouse's X, which
        // the script changes each frame. Playback must use the same formula, or the hashes would
        // differ even for an identical run.
        using var recorder = new ReplayRecorder(new ReplayWriter(path, header), () => (ulong)Time.FrameCount * 1000003UL ^ (ulong)EngineInput.MousePosition.X);
        Runtime.Reset(recorder.WrapClock(new SteppingClock()));
        var script = new ScriptedInput();
        var pointers = new ScriptedPointers();
        EngineInput.Backend = recorder.WrapInput(script);
        var watch = new GameObject("watch").AddComponent<Watch>();
        watch.Pointers = recorder.WrapPointers(pointers);
        for (int i = 0; i < frames; i++)
        {
            script.MoveMouseTo(new Vector2(i, 2 * i));
            if (i % 10 == 0) script.TapKey(KeyCode.Space);
            // W is held from frame 3 to frame 20 of each 30, so the recording has long holds as
            // well as the short taps of Space.
            if (i % 30 == 3) script.PressKey(KeyCode.W);
            if (i % 30 == 20) script.ReleaseKey(KeyCode.W);
            if (i == 40) script.FingerDown(1, new Vector2(5, 5));
            if (i == 45) script.FingerUp(1);
            // The size stays at 800 by 600 after the recording, which is why a test that plays it
            // back in full sets the screen again first.
            if (i == 60) Screen.SetSize(800, 600);
            // The host takes the input away for a while, as the window does under a menu.
            if (i == 80) EngineInput.Backend = null;
            // The same script is wrapped a second time, so the recorder has to cope with a new
            // wrapper in the middle of a run.
            if (i == 90) EngineInput.Backend = recorder.WrapInput(script);
            if (i % 3 == 0) pointers.PressMouse(new Vector2(i, i)); else pointers.ReleaseMouse();
            Runtime.Tick();
        }
        // Finish writes the end summary that tells a complete file from a cut one. The recorder is
        // disposed as the method returns, before any caller opens the file.
        recorder.Finish("done");
        seen = watch.Lines;
        return path;
    }

    [Fact]
    public void Recording_PlayedBack_GivesTheRuntimeTheSameFramesAndHashes()
    {
        Screen.SetSize(1280, 720);
        string path = Record(out var recorded);
        var recording = ReplayRecording.Read(path, Build);
        Assert.Equal("done", recording.EndSummary);
        Assert.Null(recording.CutNotice);
        Assert.Equal("1", recording.Header.Settings["a"]);
        Assert.Equal(200, recording.FrameCount);

        // Recording left the screen at 800 by 600; playback has to start from the size the
        // recording started with, since the watched lines contain it.
        Screen.SetSize(1280, 720);
        var player = new ReplayPlayer(recording, () => (ulong)Time.FrameCount * 1000003UL ^ (ulong)EngineInput.MousePosition.X);
        // Only the clock and the pointer source are connected here. The test sets no input
        // backend, so keys, mouse and touches have to come from the player.
        Runtime.Reset(player.Clock);
        var watch = new GameObject("watch").AddComponent<Watch>();
        watch.Pointers = player.PointerSource;
        while (!player.Finished)
        {
            Runtime.Tick();
        }
        // The loop ends once the player has finished, so the last second is checked separately
        // before the number of checked seconds is compared with the recording.
        player.CheckLast();
        Assert.Equal(recorded, watch.Lines);
        Assert.Null(player.DriftSecond);
        Assert.Equal(recording.Seconds.Count, player.SecondsChecked);
        // Guards against a recording too short to prove anything about several seconds.
        Assert.True(recording.Seconds.Count >= 3, $"{recording.Seconds.Count} seconds recorded");
    }

    [Fact]
    public void Playback_OfADifferentRun_NamesTheFirstSecondThatDiffers()
    {
        Screen.SetSize(1280, 720);
        var recording = ReplayRecording.Read(Record(out _), Build);
        // The same input, but the state hash sees one extra frame from the second second on.
        var player = new ReplayPlayer(recording, () => (ulong)(Time.FrameCount + (player2Second >= 1 ? 1 : 0)) * 1000003UL ^ (ulong)EngineInput.MousePosition.X);
        Runtime.Reset(player.Clock);
        while (!player.Finished)
        {
            // Set before the tick, so that a hash taken during the tick sees the second being
            // played. Seconds count from zero: second 0 still agrees, and second 1 is the first
            // with the extra frame.
            player2Second = player.Second;
            Runtime.Tick();
        }
        player.CheckLast();
        Assert.Equal(1, player.DriftSecond);
    }

    /// <summary>
    /// Read by the hash function on each call, so a change made between ticks takes effect at once;
    /// from 1 on it adds one to the frame count.
    /// </summary>
    private int player2Second;

    /// <summary>
    /// Pairs the name of a damage, which the switch in the test acts on, with a piece of the
    /// message that the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "header", "damaged in its header" },
        { "chunk", "is damaged at second 1 (byte" },
        { "mark", "is not a Qentor replay" },
        { "build", "was recorded by Qentor 0.1.0 (commit abc1234); this is Qentor 0.1.0 (commit fff0000)" },
        { "format", "is a replay of format 9; this build reads format 2" },
        // A length raised inside the limits is a changed file, not one cut short.
        { "length", "is damaged at second 1 (byte" },
        { "header length", "claims 2147483632 bytes of header" },
        { "tail", "follow the end mark" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ChangedOrForeignFile_IsRefused_NamingTheFileAndThePlace(string damage, string expected)
    {
        Screen.SetSize(1280, 720);
        string path = Record(out _);
        var bytes = File.ReadAllBytes(path);
        // Reading the file before it is changed shows that the refusal comes from the damage
        // alone; its count of seconds is checked at the end.
        var whole = ReplayRecording.Read(path, Build);
        // The fixed fields take 18 bytes, and the header's length is read at offset 10, after the
        // 8 bytes of the mark and the 2 of the format. A chunk's own length sits one byte past its
        // start, behind the kind.
        int headerEnd = 8 + 2 + 4 + 4 + BitConverter.ToInt32(bytes, 10);
        int secondChunk = headerEnd + ChunkHead + BitConverter.ToInt32(bytes, headerEnd + 1);
        string build = Build;
        switch (damage)
        {
            case "header": bytes[headerEnd - 3] ^= 0x20; break;
            case "chunk": bytes[secondChunk + ChunkHead + 20] ^= 0x01; break;
            case "mark": bytes[0] = (byte)'X'; break;
            case "build": build = "Qentor 0.1.0 (commit fff0000)"; break;
            case "format": bytes[8] = 9; break;
            // Only the length grows by 40; its complement keeps the old value, so the two no
            // longer agree.
            case "length": BitConverter.TryWriteBytes(bytes.AsSpan(secondChunk + 1), BitConverter.ToInt32(bytes, secondChunk + 1) + 40); break;
            // int.MaxValue - 15 is 2147483632, the number expected in the message. Adding the
            // fixed fields to it would overflow an int.
            case "header length": BitConverter.TryWriteBytes(bytes.AsSpan(10), int.MaxValue - 15); break;
            case "tail": bytes = [.. bytes, 0, 0, 0]; break;
        }
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<ReplayFileException>(() => ReplayRecording.Read(path, build));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
        // A minus sign after a space would betray a negative number in the message, as an
        // overflowed length or offset would give.
        Assert.DoesNotContain(" -", e.Message);
        Assert.True(whole.Seconds.Count > 2);
    }

    [Fact]
    public void FileCutOff_ReadsItsWholeSeconds_AndSaysWhereItStops()
    {
        Screen.SetSize(1280, 720);
        string path = Record(out _);
        var whole = ReplayRecording.Read(path, Build);
        var bytes = File.ReadAllBytes(path);
        int headerEnd = 8 + 2 + 4 + 4 + BitConverter.ToInt32(bytes, 10);
        int at = headerEnd;
        for (int i = 0; i < 2; i++)
        {
            // Steps over one whole chunk, its head and its payload, so after two rounds the offset
            // is the start of the third. The cut 25 bytes further on leaves that chunk its 13-byte
            // head and 12 bytes of payload.
            at += ChunkHead + BitConverter.ToInt32(bytes, at + 1);
        }
        // A crash in the third second: two whole chunks and part of the next.
        File.WriteAllBytes(path, bytes[..(at + 25)]);
        var cut = ReplayRecording.Read(path, Build);
        Assert.Equal(2, cut.Seconds.Count);
        Assert.Null(cut.EndSummary);
        Assert.Contains(path, cut.CutNotice);
        Assert.Contains("after 2 whole second(s)", cut.CutNotice);
        // The second just before the cut must come through unchanged, not merely be counted.
        Assert.Equal(whole.Seconds[1].Hash, cut.Seconds[1].Hash);
    }

    [Qentor.Tests.PipesFact]
    public void PipeOrDevice_AsAReplay_IsRefusedWithoutReading()
    {
        Directory.CreateDirectory(folder);
        string pipe = Path.Combine(folder, "pipe.qreplay");
        string zero = Path.Combine(folder, "zero.qreplay");
        // Opening a pipe that nobody writes to can block, and /dev/zero never ends, so the refusal
        // has to come from the kind of file. The device is reached through a symbolic link, so the
        // link's target is what counts.
        Qentor.Tests.NonRegularFiles.MakeFifo(pipe);
        File.CreateSymbolicLink(zero, "/dev/zero");
        Assert.Contains("is a named pipe", Assert.Throws<ReplayFileException>(() => ReplayRecording.Read(pipe, Build)).Message);
        Assert.Contains("is a device", Assert.Throws<ReplayFileException>(() => ReplayRecording.Read(zero, Build)).Message);
    }

    [Fact]
    public void FileLargerThanAReplayMayBe_IsRefusedBeforeItIsRead()
    {
        Screen.SetSize(1280, 720);
        string path = Record(out _);
        // A sparse file: the size is claimed, not stored.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            // 300 MB is over the limit of 256 MB, and the file still begins with a valid
            // recording, so its size is the only reason to refuse it.
            stream.SetLength(300L << 20);
        }
        var e = Assert.Throws<ReplayFileException>(() => ReplayRecording.Read(path, Build));
        Assert.Contains("more than the 256 MB a replay may hold", e.Message);
    }

    // 300 MB of zero-step frames, split into "seconds", once read as a long valid replay of nothing.
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1 / 600.0, true)]
    public void Seconds_MustEachBeBackedByASecondOfRecordedTime(double step, bool reads)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "steps.qreplay");
        var header = new ReplayHeader { Build = Build, Seed = 1, Scene = "Test" };
        // 601 steps of 1/600 s add up to just over a second, so rounding cannot drop the sum below
        // it; with a step of zero the same frames add up to nothing, although Now still advances.
        var frames = Enumerable.Range(0, 601).Select(i => new ReplayFrame { Step = step, Now = i, ScreenWidth = 640, ScreenHeight = 480 }).ToList();
        using (var writer = new ReplayWriter(path, header))
        {
            for (int second = 0; second < 3; second++)
            {
                // The same frames are written for each second, and the second's number serves as
                // its hash.
                writer.WriteSecond(frames, (ulong)second);
            }
            writer.WriteEnd("over");
        }
        if (reads)
        {
            Assert.Equal(3, ReplayRecording.Read(path, Build).Seconds.Count);
        }
        else
        {
            var e = Assert.Throws<ReplayFileException>(() => ReplayRecording.Read(path, Build));
            Assert.Contains("damaged at second 1", e.Message);
            Assert.Contains("recorded time", e.Message);
        }
    }
}
