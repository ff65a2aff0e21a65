using System.Diagnostics;
using System.Text.Json;
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Engine.Synthesis;

namespace Qentor.Desktop.Tests.Replays;

/// <summary>Rendered clips with their sound: what ffmpeg wrote, read back with ffprobe, and the sound against the pictures.</summary>
public sealed class RenderedClipTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qentor-clip-");

    public void Dispose() => folder.Delete(true);

    // Seed 2: the user's first shots in the stretch come each after a quiet moment, so their onsets
    // stand out of the mix; in a busy fight the detector below finds no clean onset to time.
    private ReplayRecording Recorded()
    {
        Assert.Equal(0, SimCommand.Run(SimCommand.Plan(1, 2, null), new SimCommand.SimOptions(0, Json: false, Record: folder.FullName), TextWriter.Null, TextWriter.Null));
        return ReplayFiles.Read(Path.Combine(folder.FullName, "match-1-seed-2.qreplay"));
    }

    private static void NeedFfmpeg() =>
        Assert.True(FfmpegSink.Find() is not null, "ffmpeg and ffprobe must be on the PATH for the clip tests (.ci/run installs them).");

    [DisplayFact]
    public void TwoSecondClip_HoldsItsPicturesAndItsSound_TaggedBt709_WithTheIndexUpFront()
    {
        NeedFfmpeg();
        var recording = Recorded();
        string video = Path.Combine(folder.FullName, "clip.mp4"), sound = Path.Combine(folder.FullName, "clip.wav");
        var options = new ReplayRenderOptions(folder.FullName, video, 320, 180, 24, From: 2, To: 4, Camera: null, FolderNamed: false, Audio: sound).Checked(recording);
        var progress = new StringWriter();
        Assert.Equal(0, ReplayRender.Run(recording, options, progress));
        Assert.Contains($"qentor: the video is in {video}: 2.00 s, 48 frames at 24 a second, 320x180, H.264 (libx264), AAC stereo 48 kHz (aac).", progress.ToString());
        Assert.Empty(Directory.GetFiles(folder.FullName, ".clip.*"));

        using var probe = Probe(video);
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var picture = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal(("h264", 320, 180, "48"), (picture.GetProperty("codec_name").GetString(), picture.GetProperty("width").GetInt32(), picture.GetProperty("height").GetInt32(), picture.GetProperty("nb_frames").GetString()));
        Assert.Equal(("bt709", "bt709", "bt709", "tv"), (picture.GetProperty("color_space").GetString(), picture.GetProperty("color_primaries").GetString(), picture.GetProperty("color_transfer").GetString(), picture.GetProperty("color_range").GetString()));
        Assert.Equal(("aac", "48000", 2), (audio.GetProperty("codec_name").GetString(), audio.GetProperty("sample_rate").GetString(), audio.GetProperty("channels").GetInt32()));
        Assert.Equal(2.0, double.Parse(audio.GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Equal(2.0, double.Parse(probe.RootElement.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 1);

        // Fast start: the index comes before the media data, so a web player starts before the download ends.
        var bytes = File.ReadAllBytes(video);
        Assert.True(bytes.AsSpan().IndexOf("moov"u8) < bytes.AsSpan().IndexOf("mdat"u8), "the index follows the data");

        // The WAV is the same stretch, sample for sample: two seconds at 48 kHz, heard, under the ceiling.
        var (pcm, rate, channels) = WaveFile.Decode(File.ReadAllBytes(sound));
        Assert.Equal((48000, 2, 96000), (rate, channels, pcm.Length / 2));
        var level = Loudness.Measure(pcm, rate, channels);
        Assert.True(level.Integrated > -45, $"the stretch is nearly silent: {level.Integrated:F1} LUFS");
        Assert.True(level.TruePeak <= -1.0, $"the mix peaks at {level.TruePeak:F2} dBTP");
    }

    [DisplayFact]
    public void ShotOnset_InTheSound_FallsWithinAFrameOfThePictureThatFirstShowsItsMuzzleFlash()
    {
        var recording = Recorded();
        const double fps = 30, from = 1.5;
        string sound = Path.Combine(folder.FullName, "match.wav");
        var options = new ReplayRenderOptions(folder.FullName, null, 160, 90, fps, From: from, To: 9.5, Camera: null, FolderNamed: false, Audio: sound).Checked(recording);
        // Pictures that show the user's muzzle flash where the one before did not.
        var flashes = new List<int>();
        bool lit = false;
        ReplayRender.Render(recording, options, TextWriter.Null, pictured: k =>
        {
            bool now = EngineObject.FindObjectsOfType<AutomaticGunScriptLPFP>().Any(g => g.muzzleParticles is { } p && p.ParticleCount > 0);
            if (now && !lit)
            {
                flashes.Add(k);
            }
            lit = now;
        });
        Assert.True(flashes.Count >= 2, $"the user fired {flashes.Count} times in the stretch");

        var (pcm, rate, _) = WaveFile.Decode(File.ReadAllBytes(sound));
        double frame = 1 / fps;
        foreach (int k in flashes.Take(4))
        {
            // The user's own shot, unplaced and at full volume, opens with a crack far steeper than anything
            // before it: its onset is the first step between samples near the picture at three times the
            // steepest of the 30 ms before.
            double shown = k * frame;
            int lo = Math.Max(1, (int)((shown - 3 * frame) * rate)), hi = Math.Min(pcm.Length / 2, (int)((shown + 3 * frame) * rate));
            int Step(int i) => Math.Abs(pcm[i * 2] - pcm[(i - 1) * 2]);
            int before = 0;
            for (int i = Math.Max(1, lo - rate * 3 / 100); i < lo; i++)
            {
                before = Math.Max(before, Step(i));
            }
            int onset = lo;
            while (onset < hi && Step(onset) < Math.Max(3 * before, 2000))
            {
                onset++;
            }
            double heard = onset / (double)rate;
            Assert.True(Math.Abs(heard - shown) <= frame, $"flash in picture {k} at {shown:F3} s, shot heard at {heard:F3} s");
        }
    }

    [DisplayFact]
    public void Interface_ShowsAsTheRecordingsGroupsSay_AndNoHudLeavesItOut_WithoutChangingTheMatch()
    {
        var recording = Recorded();
        byte[] TopCentre(bool hud)
        {
            string frames = Path.Combine(folder.FullName, hud ? "hud" : "clean");
            var result = ReplayRender.Render(recording, new ReplayRenderOptions(frames, null, 320, 180, 4, From: 3, To: 3.25, Camera: null, Hud: hud).Checked(recording), TextWriter.Null);
            // The interface adds draws of its own (the damage numbers'), which must not shift the match's.
            Assert.Null(result.DriftSecond);
            return File.ReadAllBytes(Path.Combine(frames, PngFolderSink.FileName(1)));
        }
        // The recording was made headless, with no interface; the render shows it all the same, and --no-hud does not.
        Assert.NotEqual(TopCentre(hud: true), TopCentre(hud: false));
    }

    [Theory]
    [InlineData("clip.mp4", new[] { "libx264", "aac" }, "H.264 (libx264), AAC stereo 48 kHz (aac)")]
    [InlineData("clip.mp4", new[] { "libopenh264", "mpeg4", "aac" }, "H.264 (libopenh264), AAC stereo 48 kHz (aac)")]
    [InlineData("clip.mov", new[] { "mpeg4", "aac" }, "MPEG-4 Visual (mpeg4), AAC stereo 48 kHz (aac)")]
    [InlineData("clip.webm", new[] { "libvpx-vp9", "libopus" }, "VP9 (libvpx-vp9), Opus stereo 48 kHz (libopus)")]
    [InlineData("clip.WEBM", new[] { "libvpx", "libvorbis" }, "VP8 (libvpx), Vorbis stereo 48 kHz (libvorbis)")]
    [InlineData("clip.gif", new string[0], "GIF, looping, no sound")]
    public void Encoder_FallsBackToWhatThisFfmpegHas_AndSaysWhichItUsed(string output, string[] encoders, string described)
    {
        Assert.Equal(described, VideoPlan.For(output, encoders.ToHashSet()).Describe());
    }

    [Theory]
    [InlineData("clip.avi", new[] { "libx264", "aac" }, "must end in")]
    [InlineData("clip.mp4", new[] { "aac" }, "no H.264 or MPEG-4 encoder")]
    [InlineData("clip.webm", new[] { "libvpx-vp9" }, "no WebM sound encoder")]
    public void Encoder_ThisFfmpegCannotMeet_IsRefusedNamingOut(string output, string[] encoders, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => VideoPlan.For(output, encoders.ToHashSet()));
        Assert.Contains("--out", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void SoundOtherThanWav_IsRefusedBeforeAnythingIsDrawn()
    {
        var recording = Recorded();
        var options = new ReplayRenderOptions(folder.FullName, null, 320, 180, 24, 0, 1, null, Audio: Path.Combine(folder.FullName, "clip.mp3"));
        Assert.Contains("--audio", Assert.Throws<ArgumentException>(() => options.Checked(recording)).Message);
    }

    private static JsonDocument Probe(string file)
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_streams", "-show_format", "-of", "json", file })
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        string json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return JsonDocument.Parse(json);
    }
}
