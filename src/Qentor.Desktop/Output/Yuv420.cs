namespace Qentor.Desktop.Output;

/// <summary>
/// RGBA pictures as planar YUV 4:2:0 (Y, then U, then V) in BT.709 at video range, the form the
/// video encoders take: converted here over several threads, the encoder gets half the bytes and
/// has nothing to convert on its one filter thread. Each chroma sample is the mean of its 2x2 pixels.
/// </summary>
internal static class Yuv420
{
    private const int Shift = 16;
    private const int Half = 1 << (Shift - 1);
    private const double Kr = 0.2126, Kb = 0.0722, Kg = 1 - Kr - Kb;
    private const double LumaRange = 219.0 / 255.0, ChromaRange = 224.0 / 255.0;

    private static readonly int YR = Fixed(Kr * LumaRange), YG = Fixed(Kg * LumaRange), YB = Fixed(Kb * LumaRange);
    private static readonly int UR = Fixed(-Kr * ChromaRange / (2 * (1 - Kb))), UG = Fixed(-Kg * ChromaRange / (2 * (1 - Kb))), UB = Fixed(ChromaRange / 2);
    private static readonly int VR = Fixed(ChromaRange / 2), VG = Fixed(-Kg * ChromaRange / (2 * (1 - Kr))), VB = Fixed(-Kb * ChromaRange / (2 * (1 - Kr)));

    private static int Fixed(double c) => (int)Math.Round(c * (1 << Shift));

    /// <summary>Whether a picture of this size has whole chroma samples (both sides even).</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % 2 == 0 && height % 2 == 0;

    /// <summary>Bytes of one converted picture.</summary>
    public static int Size(int width, int height) => width * height * 3 / 2;

    /// <summary>Converts <paramref name="rgba"/> (bottom row first when <paramref name="bottomUp"/>) into <paramref name="yuv"/>, top row first.</summary>
    public static void Convert(byte[] rgba, int width, int height, bool bottomUp, byte[] yuv)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentException($"A 4:2:0 picture needs even sides, not {width}x{height}.");
        }
        if (rgba.Length < width * height * 4 || yuv.Length < Size(width, height))
        {
            throw new ArgumentException($"The buffers are too small for a {width}x{height} picture.");
        }
        int pairs = height / 2;
        // A few bands of rows per thread: enough to share the work, few enough to cost nothing to hand out.
        int bands = Math.Clamp(Environment.ProcessorCount, 1, 8);
        if (pairs < bands * 4)
        {
            Rows(rgba, width, height, bottomUp, yuv, 0, pairs);
            return;
        }
        Parallel.For(0, bands, b => Rows(rgba, width, height, bottomUp, yuv, pairs * b / bands, pairs * (b + 1) / bands));
    }

    // Row pairs [first, end) of the output picture.
    private static void Rows(byte[] rgba, int width, int height, bool bottomUp, byte[] yuv, int first, int end)
    {
        int lumaSize = width * height, chromaWidth = width / 2, chromaSize = lumaSize / 4;
        var y = yuv.AsSpan(0, lumaSize);
        var u = yuv.AsSpan(lumaSize, chromaSize);
        var v = yuv.AsSpan(lumaSize + chromaSize, chromaSize);
        int stride = width * 4;
        for (int pair = first; pair < end; pair++)
        {
            int top = pair * 2;
            var a = rgba.AsSpan((bottomUp ? height - 1 - top : top) * stride, stride);
            var b = rgba.AsSpan((bottomUp ? height - 2 - top : top + 1) * stride, stride);
            var ya = y.Slice(top * width, width);
            var yb = y.Slice((top + 1) * width, width);
            var ur = u.Slice(pair * chromaWidth, chromaWidth);
            var vr = v.Slice(pair * chromaWidth, chromaWidth);
            for (int x = 0; x < chromaWidth; x++)
            {
                int p = x * 8;
                int r0 = a[p], g0 = a[p + 1], b0 = a[p + 2];
                int r1 = a[p + 4], g1 = a[p + 5], b1 = a[p + 6];
                int r2 = b[p], g2 = b[p + 1], b2 = b[p + 2];
                int r3 = b[p + 4], g3 = b[p + 5], b3 = b[p + 6];
                ya[x * 2] = Luma(r0, g0, b0);
                ya[x * 2 + 1] = Luma(r1, g1, b1);
                yb[x * 2] = Luma(r2, g2, b2);
                yb[x * 2 + 1] = Luma(r3, g3, b3);
                int rs = r0 + r1 + r2 + r3, gs = g0 + g1 + g2 + g3, bs = b0 + b1 + b2 + b3;
                // Sums of four: two more bits to shift away.
                ur[x] = (byte)(128 + ((UR * rs + UG * gs + UB * bs + (Half << 2)) >> (Shift + 2)));
                vr[x] = (byte)(128 + ((VR * rs + VG * gs + VB * bs + (Half << 2)) >> (Shift + 2)));
            }
        }
    }

    private static byte Luma(int r, int g, int b) => (byte)(16 + ((YR * r + YG * g + YB * b + Half) >> Shift));
}
