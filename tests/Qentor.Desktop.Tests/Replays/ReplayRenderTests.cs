/*
 * Checks turning a recorded match into PNG frames or a video, and the encoders behind it. The
 * render tests first play and record a short seeded match headless, read the recording back, pass
 * options through Checked against it, and only then hand both to ReplayRender. Tests that draw are
 * marked DisplayFact; those on refused options, ffmpeg arguments and PNG bytes never start a
 * render. Files go into a temporary folder owned by the test instance and deleted with it.
 */
using System.Buffers.Binary;
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;
using Qentor.Engine;

namespace Qentor.Desktop.Tests.Replays;

public sealed class ReplayRenderTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qentor-render-");

    public void Dispose() => folder.Delete(true);

    /// <summary>
    /// Plays match 1 with seed 21 through the sim command, with its output discarded, and reads
    /// back the file it left in the folder. The file name is built from the match number and the
    /// seed, so changing either in the plan means changing the name here too.
    /// </summary>
    private ReplayRecording Recorded()
    {
        Assert.Equal(0, SimCommand.Run(SimCommand.Plan(1, 21, null), new SimCommand.SimOptions(0, Json: false, Record: folder.FullName), TextWriter.Null, TextWriter.Null));
        return ReplayFiles.Read(Path.Combine(folder.FullName, "match-1-seed-21.qreplay"));
    }

    /// <summary>
    /// Reads the size straight from the header instead of decoding the picture. A PNG opens with an
    /// 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type, so the width sits at
    /// byte 16 and the height at byte 20, both big-endian. ReadExactly throws if the file is
    /// shorter than these 24 bytes.
    /// </summary>
    private static (int W, int H) PngSize(string path)
    {
        var head = new byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(head);
        }
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [DisplayFact]
    public void TwoSecondStretch_GivesFpsTimesTwoFramesAtTheAskedSize_AndStaysTheRecordedMatch()
    {
        var recording = Recorded();
        string frames = Path.Combine(folder.FullName, "frames");
        // 24 frames a second against the recording's 60: pictures fall between the recorded frames.
        var options = new ReplayRenderOptions(frames, null, 640, 360, 24, From: 1.5, To: 3.5, Camera: "0,25,-30,35,0,60").Checked(recording);
        var result = ReplayRender.Render(recording, options, TextWriter.Null);

        // From 1.5 to 3.5 is two seconds, and 2 x 24 gives 48 frames.
        Assert.Equal(48, result.Frames);
        var files = Directory.GetFiles(frames).Select(Path.GetFileName).Order().ToList();
        // Numbering starts at 1, and the sorted names must equal the names in number order, so a
        // name that sorts out of sequence fails here as well as a missing frame.
        Assert.Equal(Enumerable.Range(1, 48).Select(PngFolderSink.FileName), files);
        Assert.All(files, f => Assert.Equal((640, 360), PngSize(Path.Combine(frames, f!))));
        Assert.Null(result.DriftSecond);
        Assert.True(result.SecondsChecked >= 3, $"{result.SecondsChecked} seconds checked");
        // Frames a third of a second apart in a match show movement: the pictures follow the replay.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(frames, files[0]!)), File.ReadAllBytes(Path.Combine(frames, files[8]!)));
    }

    /// <summary>
    /// The rows are a zero rate, a stretch that ends where it starts, and a start past the end of
    /// the match. The first row also runs from 0 to 0, so the complaint about the rate must come
    /// out even when the stretch is empty too.
    /// </summary>
    [Theory]
    [InlineData(0.0, null, 0.0, "--fps must be above 0")]
    [InlineData(30.0, 5.0, 5.0, "must give a stretch")]
    [InlineData(30.0, 9999.0, null, "the replay lasts")]
    public void RenderOptions_OutsideTheReplay_AreRefusedBeforeAWindowOpens(double fps, double? from, double? to, string message)
    {
        var recording = Recorded();
        var options = new ReplayRenderOptions(folder.FullName, null, 640, 360, fps, from ?? 0, to, null);
        var e = Assert.Throws<ArgumentException>(() => options.Checked(recording));
        Assert.Contains(message, e.Message);
    }

    [DisplayFact]
    public void VideoWithNoFfmpeg_KeepsTheFramesOfANamedFolder_AndSaysSoInOneLine_ElseRefusesBeforeDrawing()
    {
        var recording = Recorded();
        string frames = Path.Combine(folder.FullName, "frames"), video = Path.Combine(folder.FullName, "match.mp4");
        var empty = Directory.CreateDirectory(Path.Combine(folder.FullName, "no-tools"));
        string? path = Environment.GetEnvironmentVariable("PATH");
        // The variable belongs to the whole process, so it is pointed at an empty folder to hide
        // any installed ffmpeg and put back in the finally block even when an assertion fails.
        Environment.SetEnvironmentVariable("PATH", empty.FullName);
        try
        {
            var progress = new StringWriter();
            // Half a second at 12 frames a second gives the 6 frames that the message and the
            // folder are checked for below.
            var named = new ReplayRenderOptions(frames, video, 160, 90, 12, From: 1, To: 1.5, Camera: null).Checked(recording);
            Assert.Equal(1, ReplayRender.Run(recording, named, progress));
            string last = progress.ToString().TrimEnd().Split('\n')[^1];
            Assert.Equal($"qentor: --out needs ffmpeg on the PATH, and there is none: no {video} was made; the 6 frames are in {frames} as PNG files.", last);
            Assert.Equal(6, Directory.GetFiles(frames, "*.png").Length);
            Assert.False(File.Exists(video));

            // --out alone would write its frames where the user never asked: refused before anything is drawn.
            string unasked = Path.Combine(folder.FullName, "unasked");
            // The copy differs only in its folder and in that folder not counting as named by the
            // user, which turns the kept frames and exit code 1 above into an exception.
            var alone = named with { Folder = unasked, FolderNamed = false };
            var e = Assert.Throws<ArgumentException>(() => ReplayRender.Run(recording, alone, TextWriter.Null));
            Assert.Contains("--out needs ffmpeg on the PATH", e.Message);
            Assert.False(Directory.Exists(unasked));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    // A video gets YUV made here, tagged so ffmpeg converts nothing; a GIF's palette and odd sides need RGB, which ffmpeg converts.
    [Theory]
    [InlineData("out.mp4", 1920, 1080, "-f rawvideo -pix_fmt yuv420p -color_range tv -colorspace bt709 -color_primaries bt709 -color_trc bt709 -s 1920x1080 -r 30 -i -", false)]
    [InlineData("out.webm", 640, 360, "-f rawvideo -pix_fmt yuv420p -color_range tv -colorspace bt709 -color_primaries bt709 -color_trc bt709 -s 640x360 -r 30 -i -", false)]
    [InlineData("out.gif", 640, 360, "-f rawvideo -pix_fmt rgb24 -s 640x360 -r 30 -i -", false)]
    [InlineData("out.mp4", 641, 360, "-f rawvideo -pix_fmt rgb24 -s 641x360 -r 30 -i -", true)]
    public void Ffmpeg_IsAskedForRawFramesOfTheSizeAndRate_InTheFormTheyAreSent(string output, int w, int h, string input, bool converts)
    {
        var plan = VideoPlan.For(output, new HashSet<string> { "libx264", "aac", "libvpx-vp9", "libopus", "gif" });
        var args = FfmpegSink.Arguments(output, w, h, 30, plan);
        // Cuts out the part of the arguments that describes the input. TakeWhile stops before the
        // lone dash that means standard input, so it is appended again.
        string inputText = string.Join(' ', args.SkipWhile(a => a != "-f").TakeWhile(a => a != "-").Append("-"));
        Assert.Equal(input, inputText);
        Assert.Equal(output, args[^1]);
        // The scale filter belongs only to a video sent as RGB, as with the odd width 641. A GIF
        // is sent as RGB as well but must not get it.
        Assert.Equal(!plan.IsGif && converts, args.Contains("scale=out_color_matrix=bt709:out_range=tv,format=yuv420p"));
        Assert.Equal(input.Contains("yuv420p"), FfmpegSink.SendsYuv(w, h, plan));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Png_ReadsBackAsTheWrittenPixels_TopRowFirst(bool bottomUp)
    {
        // A 3x2 image with distinct pixels, alpha dropped; read from GL the bottom row comes first.
        byte[] top = [255, 0, 0, 10, 0, 255, 0, 20, 0, 0, 255, 30], bottom = [1, 2, 3, 40, 4, 5, 6, 50, 7, 8, 9, 60];
        byte[] rgba = bottomUp ? [.. bottom, .. top] : [.. top, .. bottom];
        using var file = new MemoryStream();
        // The same picture is written from either row order, and both must decode to the same 18
        // bytes: 3 x 2 pixels with 3 channels, the alpha values 10 to 60 gone.
        PngFile.Write(file, rgba, 3, 2, bottomUp);
        var (width, height, channels, pixels) = PngDecoder.Decode(file.ToArray());
        Assert.Equal((3, 2, 3), (width, height, channels));
        Assert.Equal(new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, pixels);
    }
}
