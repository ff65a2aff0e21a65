using System.Buffers;
using System.Diagnostics;
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Tests.Replays;

/// <summary>The pipe to the encoder, written from its own thread: what arrives, in what order, and what a stopped encoder does to the caller.</summary>
public sealed class FfmpegSinkTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qentor-sink-");

    public void Dispose() => folder.Delete(true);

    private static FfmpegSink Shell(string script)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        return FfmpegSink.Launch(start);
    }

    // A 2x2 frame whose every pixel names the frame and its own place in the bottom-up image.
    private static byte[] Frame(int k)
    {
        var rgba = ArrayPool<byte>.Shared.Rent(16);
        for (int i = 0; i < 4; i++)
        {
            rgba[i * 4] = (byte)k;
            rgba[i * 4 + 1] = (byte)i;
            rgba[i * 4 + 2] = 200;
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    [Fact]
    public void EveryFrame_ArrivesInOrder_AsTopRowFirstRgb()
    {
        string file = Path.Combine(folder.FullName, "raw");
        const int Frames = 50;
        using (var sink = Shell($"cat > '{file}'"))
        {
            for (int k = 0; k < Frames; k++)
            {
                sink.Add(k + 1, Frame(k), 2, 2, bottomUp: true);
            }
            sink.Complete();
        }
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(Frames * 12, bytes.Length);
        for (int k = 0; k < Frames; k++)
        {
            // Bottom-up rows 0 (pixels 0, 1) and 1 (pixels 2, 3) come out top row first: 2, 3, 0, 1.
            var got = bytes.AsSpan(k * 12, 12).ToArray();
            Assert.Equal(new byte[] { (byte)k, 2, 200, (byte)k, 3, 200, (byte)k, 0, 200, (byte)k, 1, 200 }, got);
        }
    }

    [Fact]
    public void YuvFrames_ArriveInOrder_AsOnePlanarPictureEach()
    {
        string file = Path.Combine(folder.FullName, "raw");
        using (var sink = FfmpegSink.Launch(new ProcessStartInfo("/bin/sh", ["-c", $"cat > '{file}'"]) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false }, yuv: true))
        {
            for (int k = 0; k < 3; k++)
            {
                var rgba = ArrayPool<byte>.Shared.Rent(16);
                // Black, grey, white.
                Array.Fill(rgba, (byte)(k * 255 / 2), 0, 16);
                sink.Add(k + 1, rgba, 2, 2, bottomUp: true);
            }
            sink.Complete();
        }
        Assert.Equal(new byte[] { 16, 16, 16, 16, 128, 128, 125, 125, 125, 125, 128, 128, 235, 235, 235, 235, 128, 128 }, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("echo 'no such encoder' >&2; exit 3", "ffmpeg failed (exit code 3): no such encoder")]
    [InlineData("head -c 30 > /dev/null; echo 'disk full' >&2; exit 1", "ffmpeg failed (exit code 1): disk full")]
    public void AnEncoderThatStops_FailsTheRender_WithItsOwnWords_AndNeverHangs(string script, string expected)
    {
        using var sink = Shell(script);
        // Frames large enough that the pipe's buffer cannot hide the encoder's end.
        var error = Assert.Throws<CommandFileException>(() =>
        {
            for (int k = 0; k < 200; k++)
            {
                var rgba = ArrayPool<byte>.Shared.Rent(256 * 256 * 4);
                sink.Add(k + 1, rgba, 256, 256, bottomUp: false);
            }
            sink.Complete();
        });
        if (!error.Message.Contains("ffmpeg failed"))
        {
            // Add saw the broken pipe first; the end of the render says what the encoder said.
            error = Assert.Throws<CommandFileException>(sink.Complete);
        }
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void PipeToTheEncoder_IsWidenedOnLinux_AndOtherStreamsAreLeftAlone()
    {
        Assert.Equal(0, PipeBuffer.Widen(new MemoryStream()));
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var cat = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "cat > /dev/null"]) { RedirectStandardInput = true, UseShellExecute = false })!;
        Assert.True(PipeBuffer.Widen(cat.StandardInput.BaseStream) > 64 * 1024);
        cat.StandardInput.Close();
        cat.WaitForExit();
    }

    [Fact]
    public void ARenderLeftMidway_DropsWhatIsQueued_AndEndsAnEncoderThatNoLongerReads()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string pidFile = Path.Combine(folder.FullName, "pid");
        var sink = Shell($"echo $$ > '{pidFile}'; exec sleep 600");
        // The first frame fills the pipe and holds the writer; two more wait in the queue.
        for (int k = 0; k < 3; k++)
        {
            sink.Add(k + 1, ArrayPool<byte>.Shared.Rent(1024 * 1024 * 4), 1024, 1024, bottomUp: false);
        }
        sink.Dispose();
        int pid = int.Parse(File.ReadAllText(pidFile).Trim());
        string status = Path.Combine("/proc", pid.ToString(), "status");
        Assert.True(!File.Exists(status) || File.ReadAllText(status).Contains("State:\tZ"), "the encoder still runs after the sink was let go");
    }
}
