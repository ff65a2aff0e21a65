using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Qentor.Desktop.Output;

/// <summary>Where rendered frames go: RGBA pixels in frame order, top or bottom row first; the sink returns the buffer to the shared pool.</summary>
internal interface IFrameSink : IDisposable
{
    void Add(int index, byte[] rgba, int width, int height, bool bottomUp);

    /// <summary>Waits until every frame handed over is written; throws the first writing fault.</summary>
    void Complete();
}

/// <summary>
/// Numbered PNG files ("frame-000001.png") encoded on worker threads, so the GL thread goes on
/// drawing; the queue is short, so a slow disk holds the drawing back instead of filling memory.
/// </summary>
internal sealed class PngFolderSink : IFrameSink
{
    private readonly string folder;
    private readonly BlockingCollection<(int Index, byte[] Pixels, int W, int H, bool BottomUp)> queue;
    private readonly Thread[] workers;
    private Exception? fault;

    public PngFolderSink(string folder, int workerCount)
    {
        this.folder = folder;
        CommandFileException.Guard("--render", folder, () => Directory.CreateDirectory(folder));
        queue = new BlockingCollection<(int, byte[], int, int, bool)>(workerCount + 1);
        workers = new Thread[workerCount];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "png-" + i };
            workers[i].Start();
        }
    }

    public static string FileName(int index) => "frame-" + index.ToString("D6", CultureInfo.InvariantCulture) + ".png";

    public void Add(int index, byte[] rgba, int width, int height, bool bottomUp)
    {
        if (fault is { } e)
        {
            ArrayPool<byte>.Shared.Return(rgba);
            throw new CommandFileException($"--render '{folder}': writing the frames failed: {e.Message}", e);
        }
        queue.Add((index, rgba, width, height, bottomUp));
    }

    public void Complete()
    {
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        foreach (var w in workers)
        {
            w.Join();
        }
        if (fault is { } e)
        {
            throw new CommandFileException($"--render '{folder}': writing the frames failed: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        foreach (var w in workers)
        {
            w.Join();
        }
        queue.Dispose();
    }

    private void Work()
    {
        foreach (var (index, pixels, w, h, bottomUp) in queue.GetConsumingEnumerable())
        {
            try
            {
                if (fault is null)
                {
                    string path = Path.Combine(folder, FileName(index));
                    string temp = path + ".part";
                    using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                    {
                        PngFile.Write(file, pixels.AsSpan(0, w * h * 4), w, h, bottomUp);
                    }
                    File.Move(temp, path, overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fault ??= e;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(pixels);
            }
        }
    }
}

/// <summary>
/// Raw frames piped to ffmpeg, which encodes them as its <see cref="VideoPlan"/> says into one
/// file: planar YUV 4:2:0 converted here for the video encoders (ffmpeg's own conversion runs on
/// one thread and held the encoder up), RGB for a GIF's palette and for sides that are not even.
/// Converting a frame and writing it into the pipe happen on a writer thread, so the GL thread goes
/// on drawing; the queue is short, so an encoder slower than the drawing holds the drawing back
/// instead of filling memory.
/// </summary>
internal sealed class FfmpegSink : IFrameSink
{
    /// <summary>What a video is made with when nothing else is known: H.264 by libx264 with AAC in an MP4.</summary>
    public static readonly VideoPlan Default = new("mp4", "libx264", "H.264", "aac", "AAC");

    /// <summary>Frames waiting for the writer (one more is being written): enough to keep both threads busy, little memory at 1080p.</summary>
    private const int QueueLength = 2;

    /// <summary>Threads ffmpeg's colour conversion is split over, when it converts.</summary>
    private const int FilterThreads = 4;

    private readonly Process process;
    private readonly Stream input;
    private readonly Task<string> errors;
    private readonly BlockingCollection<(byte[] Pixels, int W, int H, bool BottomUp)> queue = new(QueueLength);
    private readonly Thread writer;
    private volatile Exception? fault;
    private volatile bool abandoned;
    private readonly bool yuv;
    private byte[] converted = [];

    private FfmpegSink(Process process, bool yuv)
    {
        this.process = process;
        this.yuv = yuv;
        input = process.StandardInput.BaseStream;
        PipeBuffer.Widen(input);
        errors = process.StandardError.ReadToEndAsync();
        writer = new Thread(Work) { IsBackground = true, Name = "ffmpeg-writer" };
        writer.Start();
    }

    /// <summary>ffmpeg's full path when it is on the PATH, else null.</summary>
    public static string? Find()
    {
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Whether frames of this size go to the plan's encoder as YUV 4:2:0 converted here (else as RGB).</summary>
    public static bool SendsYuv(int width, int height, VideoPlan? plan = null) => !(plan ?? Default).IsGif && Yuv420.Fits(width, height);

    /// <summary>ffmpeg's arguments: raw frames of the size and rate on standard input, encoded as <paramref name="plan"/> says into <paramref name="output"/>.</summary>
    public static IReadOnlyList<string> Arguments(string output, int width, int height, double fps, VideoPlan? plan = null)
    {
        plan ??= Default;
        bool yuv = SendsYuv(width, height, plan);
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-y" };
        if (yuv)
        {
            // Already in the encoder's colours: tagged as such, so nothing is converted on the way.
            args.AddRange(["-f", "rawvideo", "-pix_fmt", "yuv420p", "-color_range", "tv", "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709"]);
        }
        else
        {
            // ffmpeg converts the colours on its main thread, which then holds up the encoder: split over
            // threads the conversion gives the same pictures at twice the rate.
            args.AddRange(["-filter_threads", FilterThreads.ToString(CultureInfo.InvariantCulture), "-f", "rawvideo", "-pix_fmt", "rgb24"]);
        }
        args.AddRange(["-s", $"{width}x{height}", "-r", fps.ToString("R", CultureInfo.InvariantCulture), "-i", "-"]);
        args.AddRange(plan.PictureArguments(width, height, fps, converted: yuv));
        args.Add(output);
        return args;
    }

    public static FfmpegSink Start(string output, int width, int height, double fps, VideoPlan? plan = null)
    {
        string ffmpeg = Find() ?? throw new ArgumentException("--out needs ffmpeg on the PATH, and there is none; render numbered PNG files with --render DIR instead, or install ffmpeg.");
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in Arguments(output, width, height, fps, plan))
        {
            start.ArgumentList.Add(a);
        }
        return Launch(start, SendsYuv(width, height, plan));
    }

    /// <summary>Starts the encoder as given (its input and error output redirected) and feeds it RGB, or YUV 4:2:0 when asked.</summary>
    internal static FfmpegSink Launch(ProcessStartInfo start, bool yuv = false)
        => new(Process.Start(start) ?? throw new CommandFileException("--out: ffmpeg did not start."), yuv);

    public void Add(int index, byte[] rgba, int width, int height, bool bottomUp)
    {
        if (fault is { } e)
        {
            ArrayPool<byte>.Shared.Return(rgba);
            throw Stopped(e);
        }
        queue.Add((rgba, width, height, bottomUp));
    }

    public void Complete()
    {
        StopWriter();
        if (fault is { } e)
        {
            // Its own words say more than the broken pipe, when it has stopped with any.
            if (process.WaitForExit(5000) && process.ExitCode != 0)
            {
                throw new CommandFileException($"--out: ffmpeg failed (exit code {process.ExitCode}): {errors.Result.Trim()}", e);
            }
            throw Stopped(e);
        }
        input.Close();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new CommandFileException($"--out: ffmpeg failed (exit code {process.ExitCode}): {errors.Result.Trim()}");
        }
    }

    public void Dispose()
    {
        // Left before Complete (the render failed): the frames still queued are dropped, and an
        // encoder that takes no more input is ended so the writer's last write returns.
        abandoned = true;
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        if (!writer.Join(5000))
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            writer.Join();
        }
        queue.Dispose();
        if (!process.HasExited)
        {
            input.Dispose();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    // ffmpeg closed its input: it stopped, and says why when it is waited for.
    private static CommandFileException Stopped(Exception e) => new($"--out: ffmpeg stopped taking frames ({e.Message}).", e);

    private void StopWriter()
    {
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        writer.Join();
    }

    private void Work()
    {
        foreach (var (pixels, w, h, bottomUp) in queue.GetConsumingEnumerable())
        {
            try
            {
                if (fault is null && !abandoned)
                {
                    input.Write(yuv ? ToYuv(pixels, w, h, bottomUp) : ToRgb(pixels, w, h, bottomUp));
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                fault ??= e;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(pixels);
            }
        }
    }

    private byte[] ToYuv(byte[] rgba, int width, int height, bool bottomUp)
    {
        int size = Yuv420.Size(width, height);
        if (converted.Length != size)
        {
            converted = new byte[size];
        }
        Yuv420.Convert(rgba, width, height, bottomUp, converted);
        return converted;
    }

    // Top row first, alpha dropped, in one reused buffer.
    private byte[] ToRgb(byte[] rgba, int width, int height, bool bottomUp)
    {
        int n = width * height;
        if (converted.Length != n * 3)
        {
            converted = new byte[n * 3];
        }
        var rgb = converted;
        for (int y = 0; y < height; y++)
        {
            int from = (bottomUp ? height - 1 - y : y) * width * 4, to = y * width * 3;
            for (int x = 0; x < width; x++)
            {
                rgb[to + x * 3] = rgba[from + x * 4];
                rgb[to + x * 3 + 1] = rgba[from + x * 4 + 1];
                rgb[to + x * 3 + 2] = rgba[from + x * 4 + 2];
            }
        }
        return rgb;
    }
}
