/*
 * Compares Yuv420.Convert with known colours and with the conversion formula worked out again in
 * floating point. The output is one buffer holding the full-size Y plane, then the quarter-size U
 * plane, then V, and the tests index it that way. Sizes with an odd side must be refused.
 */
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Tests.Replays;

/// <summary>Frames converted for the video encoder: BT.709 at video range, chroma from each 2x2 block, top row first, however the rows are shared out.</summary>
public sealed class Yuv420Tests
{
    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (r, g, b, 255);
        }
        return rgba;
    }

    // The reference colours of BT.709 at 8 bits, video range.
    [Theory]
    [InlineData(255, 255, 255, 235, 128, 128)]
    [InlineData(0, 0, 0, 16, 128, 128)]
    [InlineData(255, 0, 0, 63, 102, 240)]
    [InlineData(0, 255, 0, 173, 42, 26)]
    [InlineData(0, 0, 255, 32, 240, 118)]
    public void SolidColours_ComeOutAsTheStandardsValues(byte r, byte g, byte b, byte y, byte u, byte v)
    {
        // For 4x2 pixels the buffer holds 8 luma samples, then one U and one V for each of the two
        // 2x2 blocks, 12 bytes in all.
        var yuv = new byte[Yuv420.Size(4, 2)];
        Yuv420.Convert(Solid(4, 2, r, g, b), 4, 2, bottomUp: false, yuv);
        Assert.Equal([y, y, y, y, y, y, y, y, u, u, v, v], yuv);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APicture_MatchesTheFormula_TopRowFirst_OverEveryBandOfRows(bool bottomUp)
    {
        // Large enough to be shared over threads; every pixel different.
        const int W = 320, H = 240;
        // The fixed seed gives the same picture on each run, so a failure can be repeated.
        var random = new Random(5);
        var rgba = new byte[W * H * 4];
        random.NextBytes(rgba);
        var yuv = new byte[Yuv420.Size(W, H)];
        Yuv420.Convert(rgba, W, H, bottomUp, yuv);
        // Takes a row counted from the top of the picture. With bottomUp, row 0 is read from
        // buffer row 239.
        double Channel(int x, int row, int c) => rgba[((bottomUp ? H - 1 - row : row) * W + x) * 4 + c];
        double Luma(int x, int row) => 0.2126 * Channel(x, row, 0) + 0.7152 * Channel(x, row, 1) + 0.0722 * Channel(x, row, 2);
        int worst = 0;
        for (int row = 0; row < H; row++)
        {
            for (int x = 0; x < W; x++)
            {
                worst = Math.Max(worst, Math.Abs(yuv[row * W + x] - (int)Math.Round(16 + Luma(x, row) * 219 / 255)));
            }
        }
        for (int row = 0; row < H / 2; row++)
        {
            for (int x = 0; x < W / 2; x++)
            {
                double r = 0, g = 0, b = 0;
                foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                {
                    r += Channel(x * 2 + dx, row * 2 + dy, 0) / 4;
                    g += Channel(x * 2 + dx, row * 2 + dy, 1) / 4;
                    b += Channel(x * 2 + dx, row * 2 + dy, 2) / 4;
                }
                double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                // The divisors are 2 x (1 - 0.0722) and 2 x (1 - 0.2126), which bring the
                // differences to plus or minus 127.5. Pure blue has l = 18.4, so u = 128 + 236.6 /
                // 1.8556 x 224 / 255 = 240, as in the table of solid colours.
                int u = (int)Math.Round(128 + (b - l) / 1.8556 * 224 / 255), v = (int)Math.Round(128 + (r - l) / 1.5748 * 224 / 255);
                int k = row * (W / 2) + x;
                // U starts after the 76800 luma bytes and V another 19200 further on.
                worst = Math.Max(worst, Math.Max(Math.Abs(yuv[W * H + k] - u), Math.Abs(yuv[W * H + W * H / 4 + k] - v)));
            }
        }
        Assert.True(worst <= 1, $"a sample is {worst} levels from the formula");
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void OddSides_AreRefused(int w, int h)
    {
        Assert.False(Yuv420.Fits(w, h));
        // The target is larger than any 4:2:0 layout of these sizes needs, so the refusal cannot
        // come from a short buffer.
        Assert.Throws<ArgumentException>(() => Yuv420.Convert(new byte[w * h * 4], w, h, false, new byte[w * h * 2]));
    }
}
