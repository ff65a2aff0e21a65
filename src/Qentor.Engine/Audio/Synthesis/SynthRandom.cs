namespace Qentor.Engine.Synthesis;

/// <summary>
/// The noise source of clip synthesis: a xorshift generator seeded from the clip's name, so a clip
/// comes out the same on every run and never draws from the game's own generator.
/// </summary>
public sealed class SynthRandom
{
    private uint state;

    public SynthRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Seeded by the FNV-1a hash of <paramref name="name"/> (stable across runtimes, unlike string hashes).</summary>
    public SynthRandom(string name) : this(Hash(name))
    {
    }

    public static uint Hash(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}
