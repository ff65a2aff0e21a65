using System.Diagnostics;
using System.Globalization;
using Qentor.Desktop.Output;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor replay FILE --render DIR --size WxH --fps F</c>: draws every frame of a stretch of the
/// replay offline, at a fixed step of 1/F whatever the recording's own steps, as numbered PNG files
/// (or, with <c>--out</c>, into ffmpeg, with the match's sound mixed offline beside them; <c>--audio</c>
/// writes that sound as a WAV file). It opens its own hidden window of exactly the asked size:
/// the renderer's passes draw to the window's framebuffer (their viewports and the screen
/// effects' final copy go there), so the window is the render target, and its size is the one
/// asked whatever window the player has.
/// </summary>
internal static class ReplayRender
{
    private const double Epsilon = 1e-9;

    public static int Run(ReplayRecording recording, ReplayRenderOptions options, TextWriter progress)
    {
        string? ffmpeg = options.Video is null ? null : FfmpegSink.Find();
        bool noEncoder = options.Video is not null && ffmpeg is null;
        if (noEncoder && !options.FolderNamed)
        {
            throw new ArgumentException("--out needs ffmpeg on the PATH, and there is none; render numbered PNG files with --render DIR alone, or install ffmpeg.");
        }
        // Asked before anything is drawn: a format this ffmpeg cannot write is refused up front.
        var plan = ffmpeg is null ? null : VideoPlan.For(options.Video!, VideoPlan.Encoders(ffmpeg));
        // With a frame folder named, a missing encoder costs the video only: the frames are still drawn and kept.
        var result = Render(recording, noEncoder ? options with { Video = null } : options, progress, plan: plan);
        progress.WriteLine(result.DriftSecond is { } second
            ? $"drift: the match state differs from the recording at second {second}; the frames from there on are not the recorded match."
            : $"every state hash up to second {result.SecondsChecked} matched.");
        if (noEncoder)
        {
            progress.WriteLine($"qentor: --out needs ffmpeg on the PATH, and there is none: no {options.Video} was made; the {result.Frames} frames are in {Path.GetFullPath(options.Folder)} as PNG files.");
            return 1;
        }
        double length = result.Frames / options.Fps;
        if (options.Video is { } video && plan is not null)
        {
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"qentor: the video is in {Path.GetFullPath(video)}: {length:0.00} s, {result.Frames} frames at {options.Fps:0.###} a second, {options.Width}x{options.Height}, {plan.Describe()}."));
        }
        if (options.Audio is { } audio)
        {
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"qentor: the sound is in {Path.GetFullPath(audio)}: {result.SoundFrames / (double)ReplaySound.Rate:0.00} s, stereo 48 kHz, 16-bit."));
        }
        return result.DriftSecond is null ? 0 : 1;
    }

    /// <summary>What a render produced.</summary>
    /// <param name="SoundFrames">Stereo frames of sound written at 48 kHz; 0 when no sound was mixed.</param>
    public sealed record Result(int Frames, double Seconds, int SecondsChecked, int? DriftSecond, long SoundFrames = 0);

    /// <summary>
    /// Renders the stretch; with <paramref name="pictures"/> false the frames are drawn but not read back or
    /// written (the drawing's own speed). A video is encoded as <paramref name="plan"/> says (the default
    /// plan when null): pictures first, then the sound beside them. <paramref name="pictured"/> hears of
    /// each picture (its number from 0) as the scene stands for it.
    /// </summary>
    public static Result Render(ReplayRecording recording, ReplayRenderOptions options, TextWriter progress, bool pictures = true, VideoPlan? plan = null, Action<int>? pictured = null)
    {
        int w = options.Width, h = options.Height;
        double from = options.From, to = options.To!.Value, fps = options.Fps;
        int total = (int)Math.Floor((to - from) * fps + Epsilon);
        plan = options.Video is null ? null : plan ?? FfmpegSink.Default;
        string? video = options.Video is null ? null : Path.GetFullPath(options.Video);
        // The pictures wait beside the video for its sound; a GIF has none and is written in one go.
        string? picturesFile = video is null ? null : plan!.IsGif ? OutputFile.TempBeside(video) : Path.ChangeExtension(OutputFile.TempBeside(video), ".mkv");
        string? soundFile = options.Audio ?? (plan is { HasSound: true } ? Path.ChangeExtension(OutputFile.TempBeside(video!), ".wav") : null);
        bool drawn = pictures && (video is not null || options.FolderNamed);
        WindowHost.OpenWindow(new WindowOptions(w, h, GameScenes.Game, recording.Header.Seed, Hidden: true), resizable: false);
        var watch = Stopwatch.StartNew();
        try
        {
            using var renderer = new RaylibRenderer(options.Quality);
            renderer.Hook();
            renderer.Enabled = false;
            // Clean shots leave the interface undrawn, not unbuilt: a recording that had it played its draws.
            renderer.DrawInterface = options.Hud;
            // The mixer is in place before the match loads, so the sounds of its first moments are heard.
            using var sound = soundFile is null ? null : new ReplaySound(soundFile, from, total / fps);
            using var session = new ReplaySession(recording, hud: true);
            CameraPose? pose = options.Camera is { } text ? CameraPose.Find(text, DevMenu.StaticCameraPresetsStorage.Instance.CameraPresets) : null;
            if (sound is not null && pose is { } ears)
            {
                // Heard where it is filmed from.
                sound.Mixer.Ear = (ears.Position, QuaternionMath.Euler(ears.Rotation));
            }
            using IFrameSink? sink = !drawn ? null : video is not null
                ? FfmpegSink.Start(picturesFile!, w, h, fps, plan)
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
            void PlayUntil(double at)
            {
                while (session.Player.Peek() is { } next && elapsed + Math.Min(next.Step, Time.MaximumDeltaTime) <= at + Epsilon)
                {
                    double end = elapsed + Math.Min(next.Step, Time.MaximumDeltaTime);
                    // What this frame starts sounds from the sample where it ends.
                    sound?.Until(end);
                    session.Step();
                    elapsed = end;
                }
            }
            for (int k = 0; k < total; k++)
            {
                double at = from + k / fps;
                long t0 = Stopwatch.GetTimestamp();
                PlayUntil(at);
                long t1 = Stopwatch.GetTimestamp();
                if (sink is not null)
                {
                    var pixels = Picture(renderer, pose, w, h);
                    long t2 = Stopwatch.GetTimestamp();
                    sink.Add(k + 1, pixels, w, h, FrameReadback.BottomUp);
                    writeTicks += Stopwatch.GetTimestamp() - t2;
                    drawTicks += t2 - t1;
                }
                else if (!pictures)
                {
                    Raylib.BeginDrawing();
                    ReplayView.Draw(renderer, pose, w, h);
                    Raylib.EndDrawing();
                    drawTicks += Stopwatch.GetTimestamp() - t1;
                }
                simTicks += t1 - t0;
                pictured?.Invoke(k);
                bar.Show(k + 1, watch.Elapsed.TotalSeconds);
            }
            if (sound is not null)
            {
                // The last picture's frame lasts 1/F too: its sound is the match's up to the stretch's end.
                PlayUntil(from + total / fps);
                sound.Finish();
            }
            long t3 = Stopwatch.GetTimestamp();
            sink?.Complete();
            if (video is not null)
            {
                if (plan!.HasSound)
                {
                    string muxed = OutputFile.TempBeside(video);
                    try
                    {
                        VideoPlan.Run(FfmpegSink.Find()!, plan.MuxArguments(picturesFile!, soundFile!, muxed));
                        File.Move(muxed, video, overwrite: true);
                    }
                    finally
                    {
                        File.Delete(muxed);
                    }
                }
                else
                {
                    File.Move(picturesFile!, video, overwrite: true);
                }
            }
            writeTicks += Stopwatch.GetTimestamp() - t3;
            bar.Done(watch.Elapsed.TotalSeconds);
            double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, total);
            progress.WriteLine($"a frame: playing the match {simTicks * perFrame:0.0} ms, drawing {(drawTicks - readTicks) * perFrame:0.0} ms, reading back {readTicks * perFrame:0.0} ms, waiting for the writers {writeTicks * perFrame:0.0} ms");
            return new Result(total, watch.Elapsed.TotalSeconds, session.Player.SecondsChecked, session.Player.DriftSecond, sound?.Frames ?? 0);
        }
        finally
        {
            Runtime.Reset();
            WindowHost.CloseWindow();
            if (picturesFile is not null)
            {
                File.Delete(picturesFile);
            }
            if (soundFile is not null && options.Audio is null)
            {
                File.Delete(soundFile);
            }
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
