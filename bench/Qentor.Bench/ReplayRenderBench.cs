using BenchmarkDotNet.Attributes;
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game.Runs;

namespace Qentor.Bench;

/// <summary>
/// Offline rendering of two seconds of a recorded match at 1920x1080 and 30 frames a second (60
/// frames): drawn only (the baseline: the renderer's own speed at that size), drawn, read back
/// and written as PNG files, and drawn, read back and encoded into an MP4 with its sound by ffmpeg.
/// Frames a second = 60 / the mean. Needs an X display (Xvfb) and ffmpeg on the PATH.
/// Run: <c>DISPLAY=:N dotnet run -c Release --project bench/Qentor.Bench -- --filter '*ReplayRenderBench*'</c>.
/// </summary>
[ShortRunJob]
public class ReplayRenderBench
{
    public const int Frames = 60;

    private string folder = "";
    private ReplayRecording recording = null!;
    private ReplayRenderOptions options = null!;
    private ReplayRenderOptions video = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        folder = Directory.CreateTempSubdirectory("qentor-render-bench-").FullName;
        using (var recorder = ReplayFiles.ForSimMatch(folder, 1, 2, null))
        {
            new MatchRunner { Recorder = recorder }.Play(1, 2);
        }
        recording = ReplayFiles.Read(Path.Combine(folder, "match-1-seed-2.qreplay"));
        options = new ReplayRenderOptions(Path.Combine(folder, "frames"), null, 1920, 1080, Frames / 2.0, From: 20, To: 22, Camera: null).Checked(recording);
        video = options with { Video = Path.Combine(folder, "clip.mp4"), FolderNamed = false };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int DrawOnly() => ReplayRender.Render(recording, options, TextWriter.Null, pictures: false).Frames;

    [Benchmark]
    public int DrawReadBackAndWritePng() => ReplayRender.Render(recording, options, TextWriter.Null).Frames;

    [Benchmark]
    public int DrawReadBackAndEncodeMp4() => ReplayRender.Render(recording, video, TextWriter.Null).Frames;
}
