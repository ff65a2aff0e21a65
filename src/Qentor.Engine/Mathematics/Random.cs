namespace Qentor.Engine;

/// <summary>
/// The one global random generator (xorshift128). Float ranges include both ends; integer ranges
/// exclude the upper end. Game code never seeds it; tests and tools do through <see cref="InitState"/>.
/// </summary>
public static class Random
{
    private static uint x, y, z, w;

    static Random() => InitState(Environment.TickCount);

    /// <summary>Seeds the generator; the same seed gives the same sequence on every machine.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the state with the classic MT initialisation step.
        x = (uint)seed;
        y = 1812433253u * x + 1u;
        z = 1812433253u * y + 1u;
        w = 1812433253u * z + 1u;
        Draws = 0;
        Seed = seed;
    }

    /// <summary>The seed of the last <see cref="InitState"/> (a crash report names it).</summary>
    public static int Seed { get; private set; }

    /// <summary>How many numbers have been drawn since the last seeding; tests use it to count draws.</summary>
    public static long Draws { get; private set; }

    /// <summary>The generator's whole state folded into one number, for replays to check that a match stayed the same.</summary>
    public static ulong StateHash => ((ulong)x << 32 | y) * 0x9E3779B97F4A7C15UL ^ ((ulong)z << 32 | w);

    /// <summary>
    /// The generator's whole state: read it before some draws and put it back after them, and those draws
    /// leave the sequence as it was (an interface a replay adds must not change the match it shows).
    /// </summary>
    public static GeneratorState State
    {
        get => new(x, y, z, w, Draws);
        set => (x, y, z, w, Draws) = (value.X, value.Y, value.Z, value.W, value.Draws);
    }

    public readonly record struct GeneratorState(uint X, uint Y, uint Z, uint W, long Draws);

    private static uint NextUInt()
    {
        Draws++;
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): max is excluded; when max &lt;= min the result is min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            var dir = OnUnitSphere;
            return dir * MathF.Cbrt(Value);
        }
    }

    /// <summary>A uniformly distributed point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float zc = Range(-1f, 1f);
            float angle = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - zc * zc));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), zc);
        }
    }

    /// <summary>A uniformly distributed point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value, u2 = Range(0f, MathF.Tau), u3 = Range(0f, MathF.Tau);
            float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
