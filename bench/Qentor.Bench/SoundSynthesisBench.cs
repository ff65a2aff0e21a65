using BenchmarkDotNet.Attributes;
using Qentor.Game.Sound;

namespace Qentor.Bench;

/// <summary>
/// Making every clip of the game, as the window does at start, beside the floor: writing the same
/// number of samples of plain noise into buffers of the same sizes (the cost of the memory alone).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SoundSynthesisBench
{
    private readonly int[] lengths = SoundBank.All.Select(d => (int)MathF.Round(d.Seconds * SoundBank.SampleRate)).ToArray();

    [Benchmark(Baseline = true)]
    public long FillNoiseOfTheSameLength()
    {
        long n = 0;
        uint x = 1;
        foreach (int length in lengths)
        {
            var buffer = new short[length];
            for (int i = 0; i < buffer.Length; i++)
            {
                x ^= x << 13;
                x ^= x >> 17;
                x ^= x << 5;
                buffer[i] = (short)x;
            }
            n += buffer.Length;
        }
        return n;
    }

    [Benchmark]
    public long RenderEveryClip()
    {
        long n = 0;
        foreach (var def in SoundBank.All)
        {
            n += SoundBank.Render(def).Length;
        }
        return n;
    }
}
