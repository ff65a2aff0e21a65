using Qentor.Engine.Synthesis;
using Qentor.Game.Sound;

namespace Qentor.Desktop.Tests.Sound;

/// <summary>The WAV files <c>qentor sounds</c> writes, read back and checked one clip at a time.</summary>
public sealed class SoundFilesTests : IClassFixture<SoundFilesTests.Folder>
{
    private const int FullScale = 32767;
    private readonly Folder folder;

    public SoundFilesTests(Folder folder) => this.folder = folder;

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var def in SoundBank.All)
        {
            data.Add(def.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_SitsAtItsKindsLoudness_UnderTheTruePeakCeiling_StartsAndEndsAtRest_AndLastsWhatItsKindShould(string name)
    {
        var def = SoundBank.Find(name)!;
        var (pcm, rate, channels) = folder.ReadAll(name);
        Assert.Equal((def.Rate, def.Channels), (rate, channels));

        // Read back from the file, so the 16-bit rounding is measured too.
        var level = Loudness.Measure(pcm, rate, channels);
        double target = SoundLevels.Target(def.Kind);
        Assert.True(Math.Abs(level.Momentary - target) <= SoundLevels.Tolerance, $"{name} is at {level.Momentary:F1} LUFS, its kind's target is {target:F1}");
        Assert.True(level.TruePeak <= SoundLevels.TruePeakCeiling, $"{name} peaks at {level.TruePeak:F2} dBTP");

        // A click is a jump from or to silence: the first and last sample and the last 2 ms stay near zero.
        int tail = rate / 500 * channels;
        double endLevel = pcm[^tail..].Average(s => Math.Abs((int)s)) / (double)FullScale;
        Assert.True(Math.Abs((int)pcm[0]) <= FullScale / 100 && Math.Abs((int)pcm[^1]) <= FullScale / 100, $"{name} starts at {pcm[0]} and ends at {pcm[^1]}");
        Assert.True(endLevel < 0.01, $"{name} is still at {endLevel:F3} of full scale in its last 2 ms");

        float seconds = pcm.Length / channels / (float)rate;
        var (min, max) = SoundBank.LengthOf(def.Kind);
        Assert.InRange(seconds, min, max);
        Assert.Equal(SoundBank.Get(name).Length, seconds, 3);
    }

    public static TheoryData<string> Hits() => new(SoundBank.All
        .Where(d => d.Kind is SoundKind.Shot or SoundKind.Impact or SoundKind.Interface or SoundKind.Footstep)
        .Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hits_HaveTheirTransientUpFront(string name)
    {
        var (pcm, rate) = folder.Read(name);
        int at = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            at = Math.Abs((int)pcm[i]) > Math.Abs((int)pcm[at]) ? i : at;
        }
        // A shot, an impact, a step or a click is loudest at its very start; a late peak means a soft front.
        Assert.True(at < rate * 0.03, $"{name} peaks at {at * 1000.0 / rate:F0} ms");
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void DistantShot_IsDuller_ThanTheShotUpClose(string gun)
    {
        var (near, _) = folder.Read(SoundNames.Shot(gun));
        var (far, _) = folder.Read(SoundNames.Shot(gun) + SoundNames.DistantSuffix);
        // Zero crossings a second follow where the energy sits: air and distance take the highs away.
        Assert.True(Crossings(far) < 0.7 * Crossings(near), $"{gun}: distant {Crossings(far):F0}/s against near {Crossings(near):F0}/s");
    }

    public static TheoryData<string> Guns() => new(SoundBank.Guns);

    [Fact]
    public void Rendering_IsTheSameEveryTime()
    {
        foreach (var def in SoundBank.All.Where(d => d.Kind is SoundKind.Shot or SoundKind.Ambient))
        {
            Assert.Equal(folder.Read(def.Name).Samples, SoundBank.Render(def));
        }
    }

    [Fact]
    public void Sounds_RefusesAFileAsItsFolder()
    {
        string file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<ArgumentException>(() => SoundsCommand.Write(file, out _));
            Assert.Contains(file, e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static double Crossings(short[] pcm)
    {
        int n = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            n += (pcm[i - 1] < 0) != (pcm[i] < 0) ? 1 : 0;
        }
        return n / (pcm.Length / (double)SoundBank.SampleRate);
    }

    /// <summary>Every clip written once by the verb into a temporary folder.</summary>
    public sealed class Folder : IDisposable
    {
        private readonly string path = Path.Combine(Path.GetTempPath(), "qentor-sounds-" + Guid.NewGuid().ToString("N"));

        public Folder()
        {
            int n = SoundsCommand.Write(path, out _);
            Assert.Equal(SoundBank.All.Count, n);
        }

        public (short[] Samples, int Rate) Read(string name)
        {
            var (samples, rate, _) = ReadAll(name);
            return (samples, rate);
        }

        public (short[] Samples, int Rate, int Channels) ReadAll(string name) => WaveFile.Decode(File.ReadAllBytes(Path.Combine(path, name + ".wav")));

        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
