/*
 * Measures the rendered sound clips as a listener would get them, from the WAV files. The Folder
 * fixture has the sounds verb write every clip once, and the tests only read those files, so they
 * can run in any order. The theories take their names from SoundBank, which means a new clip is
 * tested without a change here. The helpers below turn samples into figures to judge: zero
 * crossings for brightness, and a filter, a decimator and an FFT-based autocorrelation to find
 * repeats.
 */
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;
using Qentor.Engine.Synthesis;
using Qentor.Game.Sound;

namespace Qentor.Desktop.Tests.Sound;

/// <summary>The WAV files <c>qentor sounds</c> writes, read back and checked one clip at a time.</summary>
public sealed class SoundFilesTests : IClassFixture<SoundFilesTests.Folder>
{
    /// <summary>
    /// The largest 16-bit sample. The smallest is -32768, one step further out.
    /// </summary>
    private const int FullScale = 32767;
    private readonly Folder folder;

    public SoundFilesTests(Folder folder) => this.folder = folder;

    /// <summary>
    /// Hands over names only; each test looks the definition up again by name.
    /// </summary>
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
        // At 48000 Hz in stereo the tail is 48000 / 500 * 2 = 192 samples. The cast to int comes
        // before Abs because Abs of the short -32768 would overflow.
        double endLevel = pcm[^tail..].Average(s => Math.Abs((int)s)) / (double)FullScale;
        // One hundredth of full scale is 327 in whole numbers.
        Assert.True(Math.Abs((int)pcm[0]) <= FullScale / 100 && Math.Abs((int)pcm[^1]) <= FullScale / 100, $"{name} starts at {pcm[0]} and ends at {pcm[^1]}");
        Assert.True(endLevel < 0.01, $"{name} is still at {endLevel:F3} of full scale in its last 2 ms");

        // Samples are interleaved, so dividing by the channels first gives the length in frames.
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
        // The index found below counts samples, so index / rate is a time in seconds for a clip of
        // one channel.
        var (pcm, rate) = folder.Read(name);
        int at = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            // The strict comparison keeps the earliest of several equal peaks. The limit of 30 ms
            // is sample 1440 at 48000 Hz.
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
        // Each gun needs a second clip named after its shot plus the suffix; a missing file fails
        // the read.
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
            // Compares a fresh render with the samples from the file, one by one. Any random
            // source without a fixed seed would show here, and so would a loss in writing or
            // decoding.
            Assert.Equal(folder.Read(def.Name).Samples, SoundBank.Render(def));
        }
    }

    [Fact]
    public void Sounds_RefusesAFileAsItsFolder()
    {
        // GetTempFileName creates the file, so the path is taken and no folder can be made there.
        string file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<CommandFileException>(() => SoundsCommand.Write(file, out _));
            Assert.Contains(file, e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static TheoryData<string> Beds() => new(SoundBank.All.Where(d => d.Kind == SoundKind.Ambient).Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Beds))]
    public void AmbientBed_IsStereo_AndNothingInItComesRoundAgain(string name)
    {
        var (pcm, rate, channels) = folder.ReadAll(name);
        Assert.Equal(2, channels);
        var left = Channel(pcm, 0);
        var right = Channel(pcm, 1);
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i < left.Length; i++)
        {
            lr += left[i] * right[i];
            ll += left[i] * left[i];
            rr += right[i] * right[i];
        }
        // 1 means equal sides, 0 unrelated ones and -1 one side inverted. A silent side gives NaN,
        // which is not below the limit and so fails too.
        double correlation = lr / Math.Sqrt(ll * rr);
        Assert.True(correlation < 0.8, $"{name}: the two sides are {correlation:F2} alike");

        // Above the hum, the bed's waveform at any lag from a second to the bed's length is unlike itself:
        // a bed built from a repeated stretch would be alike (near 1) at the stretch's length.
        var x = Decimate(HighPassed(left, rate), 4);
        double worst = 0, at = 0;
        var r = Autocorrelation(x);
        // After decimation by 4 a second is rate / 4 samples, so this is the first lag tested, one
        // second.
        int from = rate / 4;
        // Stops a second before the end, so at least that much of the bed still overlaps itself.
        // At half the bed's length only half the products remain, and the factor x.Length /
        // (x.Length - lag) makes up for it with 2.
        for (int lag = from; lag < x.Length - rate / 4; lag++)
        {
            // Unbiased: a lag late in the bed overlaps only a little of it.
            double v = r[lag] / r[0] * x.Length / (x.Length - lag);
            if (v > worst)
            {
                (worst, at) = (v, lag * 4.0 / rate);
            }
        }
        Assert.True(worst < 0.3, $"{name} is {worst:F2} alike to itself {at:F2} s later");
    }

    [Fact]
    public void AmbientBeds_OverlappingInTurn_KeepTheirLevelAcrossTheSeam_EvenWhereTheyHum()
    {
        // The warehouse hums: its tone is the same in both beds and in step, so an equal-power fade would swell it.
        var def = SoundBank.Find(SoundNames.Ambient(LevelTheme.Warehouse))!;
        var (pcm, rate, _) = folder.ReadAll(def.Name);
        var bed = Channel(pcm, 0);
        // The second copy starts one overlap before the first one ends, counted in samples.
        int step = (int)Math.Round((bed.Length / (double)rate - SoundBank.AmbientOverlap) * rate);
        var played = new double[step + bed.Length];
        for (int i = 0; i < bed.Length; i++)
        {
            // The copies are added without any gain, so the fades have to be in the clip itself.
            played[i] += bed[i];
            played[step + i] += bed[i];
        }
        // Power over 1.2 s windows, long enough that the wash's own swing does not hide a swell.
        double Power(double at)
        {
            int a = (int)(at * rate), n = rate * 12 / 10;
            double sum = 0;
            for (int i = a; i < a + n; i++)
            {
                sum += played[i] * played[i];
            }
            return sum / n;
        }
        // The middle of the overlap less half the 1.2 s window, which centres the window on the
        // seam.
        double seam = step / (double)rate + SoundBank.AmbientOverlap / 2 - 0.6;
        // The windows for comparison lie 3 s or more from the seam, on both sides. The bed has to
        // be long enough to hold them all, or Power would index outside the array.
        double body = new[] { -7.5, -6, -4.5, -3, 3, 4.5, 6 }.Average(o => Power(seam + o));
        // Two equal tones in step under an equal-power fade add up to 1.41 times the level in the
        // middle, a swell of 3 dB, far outside this range.
        Assert.InRange(10 * Math.Log10(Power(seam) / body), -0.75, 0.75);
    }

    /// <summary>
    /// Takes one side out of interleaved stereo: c is 0 for left and 1 for right. Only two-channel
    /// samples fit this layout.
    /// </summary>
    private static double[] Channel(short[] pcm, int c)
    {
        var x = new double[pcm.Length / 2];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = pcm[i * 2 + c] / 32767.0;
        }
        return x;
    }

    private static double[] HighPassed(double[] x, int rate)
    {
        var f = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            f[i] = (float)x[i];
        }
        // A filter carries state from sample to sample, so each of the two stages needs its own
        // instance and the samples must go through in order. Two stages in series cut the hum
        // below 300 Hz twice as steeply as one.
        var b = Biquad.HighPass(300f, 0.707f, rate);
        var c = Biquad.HighPass(300f, 0.707f, rate);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = c.Process(b.Process(f[i]));
        }
        return y;
    }

    /// <summary>
    /// Averages each group of samples into one, which dampens the highs that would fold back at the
    /// lower rate. A rest shorter than a group is dropped: 10 samples by 4 give 2.
    /// </summary>
    private static double[] Decimate(double[] x, int by)
    {
        var y = new double[x.Length / by];
        for (int i = 0; i < y.Length; i++)
        {
            double sum = 0;
            for (int k = 0; k < by; k++)
            {
                sum += x[i * by + k];
            }
            y[i] = sum / by;
        }
        return y;
    }

    // Through the spectrum: the power spectrum's inverse is the autocorrelation (zero-padded, so lags do not wrap).
    private static double[] Autocorrelation(double[] x)
    {
        // Fft needs a power of two, and twice the length leaves room for the zeros: 3 samples give
        // 8.
        int n = 1;
        while (n < x.Length * 2)
        {
            n <<= 1;
        }
        var re = new double[n];
        var im = new double[n];
        x.CopyTo(re, 0);
        Fft(re, im, inverse: false);
        for (int i = 0; i < n; i++)
        {
            re[i] = re[i] * re[i] + im[i] * im[i];
            im[i] = 0;
        }
        // Neither direction divides by n, so the result is n times too large. The caller only uses
        // ratios to lag 0, where that cancels out.
        Fft(re, im, inverse: true);
        return re;
    }

    /// <summary>
    /// Transforms in place. Both arrays must have the same length, a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        // Puts the values in bit-reversed order, which the passes below rely on. j counts up with
        // its bits mirrored: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            // Swaps each pair once; without the test the second visit would undo the first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins neighbouring transforms of half the length into ones of length len,
        // until one covers the whole array.
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                // The turning factor starts at 1 and is multiplied on at each step, which saves a
                // sine and cosine per value.
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    // Both parts are worked out before re[b] and im[b] are overwritten.
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    /// <summary>
    /// Zero counts as positive, so -1, 0, 1 is one crossing. The rate per second holds for
    /// one-channel clips at SoundBank.SampleRate.
    /// </summary>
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
        /// <summary>
        /// The random part keeps test runs at the same time out of each other's folder.
        /// </summary>
        private readonly string path = Path.Combine(Path.GetTempPath(), "qentor-sounds-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Runs once, before the first test of the class. A wrong clip count here fails them all.
        /// </summary>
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
