using System.Diagnostics;
using Qentor.Engine;
using Qentor.Game.Content;
using Raylib_cs;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor replay FILE --render DIR --size WxH --fps F</c>: draws every frame of a stretch of the
/// replay offline, at a fixed step of 1/F whatever the recording's own steps, as numbered PNG files
/// (or, with <c>--out</c>, into ffmpeg). It opens its own hidden window of exactly the asked size:
/// the renderer's passes draw to the window's framebuffer (their viewports and the screen
/// effects' final copy go there), so the window is the render target, and its size is the one
/// asked whatever window the player has.
/// </summary>
internal static class ReplayRender
{
    private const double Epsilon = 1e-9;

    public static int Run(ReplayRecording recording, ReplayRenderOptions options, TextWriter progress)
    {
        bool noEncoder = options.Video is not null && FfmpegSink.Find() is null;
        if (noEncoder && !options.FolderNamed)
        {
            throw new ArgumentException("--out needs ffmpeg on the PATH, and there is none; render numbered PNG files with --render DIR alone, or install ffmpeg.");
        }
        // With a frame folder named, a missing encoder costs the video only: the frames are still drawn and kept.
        var result = Render(recording, noEncoder ? options with { Video = null } : options, progress);
        progress.WriteLine(result.DriftSecond is { } second
            ? $"drift: the match state differs from the recording at second {second}; the frames from there on are not the recorded match."
            : $"every state hash up to second {result.SecondsChecked} matched.");
        if (noEncoder)
        {
            progress.WriteLine($"qentor: --out needs ffmpeg on the PATH, and there is none: no {options.Video} was made; the {result.Frames} frames are in {Path.GetFullPath(options.Folder)} as PNG files.");
            return 1;
        }
        return result.DriftSecond is null ? 0 : 1;
    }

    /// <summary>What a render produced.</summary>
    public sealed record Result(int Frames, double Seconds, int SecondsChecked, int? DriftSecond);

    /// <summary>Renders the stretch; with <paramref name="pictures"/> false the frames are drawn but not read back or written (the drawing's own speed).</summary>
    public static Result Render(ReplayRecording recording, ReplayRenderOptions options, TextWriter progress, bool pictures = true)
    {
        int w = options.Width, h = options.Height;
        double from = options.From, to = options.To!.Value, fps = options.Fps;
        int total = (int)Math.Floor((to - from) * fps + Epsilon);
        WindowHost.OpenWindow(new WindowOptions(w, h, GameScenes.Game, recording.Header.Seed, Hidden: true), resizable: false);
        var watch = Stopwatch.StartNew();
        try
        {
            using var renderer = new RaylibRenderer(options.Quality);
            renderer.Hook();
            renderer.Enabled = false;
            using var session = new ReplaySession(recording);
            CameraPose? pose = options.Camera is { } text ? CameraPose.Find(text, DevMenu.StaticCameraPresetsStorage.Instance.CameraPresets) : null;
            using IFrameSink sink = options.Video is { } video
                ? FfmpegSink.Start(video, w, h, fps)
                : new PngFolderSink(options.Folder, Math.Clamp(Environment.ProcessorCount / 2, 1, 6));
            var bar = new ProgressBar(progress, total);
            // The match runs at the recorded steps, never at the render's: frame i's state holds from
            // the end of frame i until the end of frame i + 1. Picture k, at from + k/F, shows the state
            // of the last frame that ended by then: before each picture the replay plays every frame
            // that ends at or before the picture's moment. Frames shorter than 1/F are passed over;
            // frames longer than 1/F are pictured more than once.
            double elapsed = 0;
            long simTicks = 0, drawTicks = 0, writeTicks = 0;
            readTicks = 0;
            for (int k = 0; k < total; k++)
            {
                double at = from + k / fps;
                long t0 = Stopwatch.GetTimestamp();
                while (session.Player.Peek() is { } next && elapsed + Math.Min(next.Step, Time.MaximumDeltaTime) <= at + Epsilon)
                {
                    session.Step();
                    elapsed += Math.Min(next.Step, Time.MaximumDeltaTime);
                }
                long t1 = Stopwatch.GetTimestamp();
                if (pictures)
                {
                    var pixels = Picture(renderer, pose, w, h);
                    long t2 = Stopwatch.GetTimestamp();
                    sink.Add(k + 1, pixels, w, h, FrameReadback.BottomUp);
                    writeTicks += Stopwatch.GetTimestamp() - t2;
                    drawTicks += t2 - t1;
                }
                else
                {
                    Raylib.BeginDrawing();
                    ReplayView.Draw(renderer, pose, w, h);
                    Raylib.EndDrawing();
                    drawTicks += Stopwatch.GetTimestamp() - t1;
                }
                simTicks += t1 - t0;
                bar.Show(k + 1, watch.Elapsed.TotalSeconds);
            }
            long t3 = Stopwatch.GetTimestamp();
            sink.Complete();
            writeTicks += Stopwatch.GetTimestamp() - t3;
            bar.Done(watch.Elapsed.TotalSeconds);
            double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, total);
            progress.WriteLine($"a frame: playing the match {simTicks * perFrame:0.0} ms, drawing {(drawTicks - readTicks) * perFrame:0.0} ms, reading back {readTicks * perFrame:0.0} ms, waiting for the writers {writeTicks * perFrame:0.0} ms");
            return new Result(total, watch.Elapsed.TotalSeconds, session.Player.SecondsChecked, session.Player.DriftSecond);
        }
        finally
        {
            Runtime.Reset();
            WindowHost.CloseWindow();
        }
    }

    private static long readTicks;

    // Draws the frame and reads it back; the pixels go to the sink in a pooled buffer.
    private static byte[] Picture(RaylibRenderer renderer, CameraPose? pose, int w, int h)
    {
        if (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h)
        {
            throw new InvalidOperationException($"The render window is {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, not the asked {w}x{h}.");
        }
        Raylib.BeginDrawing();
        ReplayView.Draw(renderer, pose, w, h);
        long read = Stopwatch.GetTimestamp();
        var pixels = FrameReadback.Read(w, h);
        readTicks += Stopwatch.GetTimestamp() - read;
        // No buffer swap: the window is hidden and the picture is already read, and under X a swap
        // copies the whole frame to the server for nothing.
        Raylib.PollInputEvents();
        return pixels;
    }

    private sealed class ProgressBar(TextWriter output, int total)
    {
        private const int Width = 30;
        private double shownAt = -1;

        public void Show(int done, double seconds)
        {
            if (seconds - shownAt < 0.2 && done < total)
            {
                return;
            }
            shownAt = seconds;
            int filled = total == 0 ? Width : done * Width / total;
            double rate = done / Math.Max(seconds, 1e-6);
            double left = (total - done) / Math.Max(rate, 1e-6);
            output.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} frames, {rate:0.0} a second, {left:0} s left ");
        }

        public void Done(double seconds)
        {
            output.WriteLine($"\r[{new string('#', Width)}] {total}/{total} frames in {seconds:0.0} s ({total / Math.Max(seconds, 1e-6):0.0} a second)          ");
        }
    }
}
