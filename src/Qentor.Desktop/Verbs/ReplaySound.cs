using Qentor.Desktop.Output;
using Qentor.Desktop.Platform;
using Qentor.Engine;
using Qentor.Engine.Synthesis;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// The sound of a render, mixed offline by the game's own <see cref="AudioMixer"/> into a sample
/// writer instead of a device, and written as a 16-bit stereo WAV file at 48 kHz. The match plays from
/// its start, so sounds begun before the stretch ring on into it; only the stretch is written, exactly
/// as long as the frames. A sound the match starts in a frame starts at the sample where that frame
/// ends. The mixer only listens: nothing it does reaches the match.
/// </summary>
internal sealed class ReplaySound : IDisposable
{
    public const int Rate = SampleVoiceOutput.DefaultRate;

    private readonly SampleVoiceOutput output = new(Rate);
    private readonly IAudioBackend previous;
    private readonly FileStream file;
    private readonly string temp;
    private readonly long first, last;
    private readonly byte[] buffer = new byte[8192 * 4];
    private long written;
    private bool finished;

    /// <param name="path">The WAV file to write.</param>
    /// <param name="from">The match second the stretch starts at.</param>
    /// <param name="seconds">How long the stretch is (its frames over the frame rate).</param>
    public ReplaySound(string path, double from, double seconds)
    {
        Path = System.IO.Path.GetFullPath(path);
        first = (long)Math.Round(from * Rate);
        last = first + (long)Math.Round(seconds * Rate);
        Mixer = new AudioMixer(output);
        try
        {
            GameSounds.Preload(Mixer);
            // Written beside its place and moved there when complete: a render that fails leaves an older file as it was.
            temp = OutputFile.TempBeside(Path);
            file = CommandFileException.Guard("--audio", path, () => new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16));
            file.Write(new byte[WaveFile.HeaderLength]);
        }
        catch
        {
            Mixer.Dispose();
            throw;
        }
        previous = Audio.Backend;
        Audio.Backend = Mixer;
    }

    public string Path { get; }

    public AudioMixer Mixer { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => written;

    /// <summary>Mixes the sound up to match second <paramref name="seconds"/> (no further than the stretch's end).</summary>
    public void Until(double seconds) => output.MixTo(Math.Min(last + output.Latency, (long)Math.Round(seconds * Rate)), Write);

    /// <summary>Mixes to the stretch's end and completes the file.</summary>
    public void Finish()
    {
        output.MixTo(last + output.Latency, Write);
        Span<byte> header = stackalloc byte[WaveFile.HeaderLength];
        WaveFile.Header(header, Rate, 2, checked((int)(written * 4)));
        file.Position = 0;
        file.Write(header);
        file.Dispose();
        CommandFileException.Guard("--audio", Path, () => File.Move(temp, Path, overwrite: true));
        finished = true;
    }

    public void Dispose()
    {
        if (ReferenceEquals(Audio.Backend, Mixer))
        {
            Audio.Backend = previous;
        }
        Mixer.Dispose();
        file.Dispose();
        if (!finished)
        {
            File.Delete(temp);
        }
    }

    // Frames before the stretch are mixed (they may start sounds that ring on) but not kept; what the
    // output hands out lags the mix by its limiter's look-ahead.
    private void Write(ReadOnlySpan<float> stereo)
    {
        long start = output.Position - output.Latency;
        int skip = (int)Math.Clamp(first - start, 0, stereo.Length / 2);
        var keep = stereo[(skip * 2)..];
        while (!keep.IsEmpty)
        {
            int n = Math.Min(keep.Length, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                short s = (short)Math.Clamp(MathF.Round(keep[i] * 32767f), -32767f, 32767f);
                buffer[i * 2] = (byte)s;
                buffer[i * 2 + 1] = (byte)(s >> 8);
            }
            CommandFileException.Guard("--audio", Path, () => file.Write(buffer, 0, n * 2));
            keep = keep[n..];
            written += n / 2;
        }
    }
}
