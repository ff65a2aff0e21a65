/*
 * Writes pictures with PngFile and checks them in two ways: by decoding them back to pixels, and
 * by comparing the size with a plain unfiltered stream. Picture supplies content that varies from
 * band to band, and PngDecoder reports the filter of each row so the test can tell that several
 * were really exercised.
 */
using System.IO.Compression;
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>Filtered rows must decode to exactly the pixels written, whichever filter each row chose.</summary>
public sealed class PngFileTests
{
    // Smooth gradients, flat bands, hard edges and noise, so rows pick different filters.
    private static byte[] Picture(int width, int height)
    {
        // The fixed seed gives the same noise, and so the same filter choices, on each run of a
        // given runtime.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Bands of eight rows repeat every 32: rows 0 to 7 are a gradient, 8 to 15 flat,
                // 16 to 23 stripes and 24 to 31 noise.
                int o = (y * width + x) * 4;
                (byte r, byte g, byte b) = (y / 8 % 4) switch
                {
                    0 => ((byte)(x * 3), (byte)(y * 2), (byte)(x + y)),
                    1 => ((byte)40, (byte)90, (byte)200),
                    2 => x % 9 < 4 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0),
                    _ => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                };
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (r, g, b, (byte)(x ^ y));
            }
        }
        return rgba;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Write_DecodesToTheSamePixels_WithSeveralFilters(bool alpha, bool bottomUp)
    {
        // 64 rows hold two full cycles of the bands, and 61 pixels of three bytes make 183-byte
        // rows, which would expose any padding to four bytes.
        const int W = 61, H = 64;
        var rgba = Picture(W, H);
        using var file = new MemoryStream();
        PngFile.Write(file, rgba, W, H, bottomUp, alpha, CompressionLevel.Fastest);
        var filters = new List<int>();
        var (width, height, channels, pixels) = PngDecoder.Decode(file.ToArray(), filters);

        Assert.Equal((W, H, alpha ? 4 : 3), (width, height, channels));
        var expected = new byte[W * H * channels];
        for (int y = 0; y < H; y++)
        {
            // With bottomUp the source's last row comes first in the file: output row 0 is taken
            // from source row 63.
            int from = (bottomUp ? H - 1 - y : y) * W;
            for (int x = 0; x < W; x++)
            {
                // Without alpha only the first three of the four source bytes are kept.
                rgba.AsSpan((from + x) * 4, channels).CopyTo(expected.AsSpan((y * W + x) * channels));
            }
        }
        Assert.Equal(expected, pixels);
        Assert.True(filters.Distinct().Count() >= 3, $"rows used filters {string.Join(",", filters.Distinct())}");
    }

    [Fact]
    public void Write_SmoothPicture_IsSmallerThanUnfiltered()
    {
        const int W = 320, H = 180;
        var rgba = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]) = ((byte)(i % W), (byte)(i / W), (byte)(i % W + i / W));
        }
        using var file = new MemoryStream();
        PngFile.Write(file, rgba, W, H);

        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last bytes, so it must close before raw.Length is
        // read; leaveOpen keeps the stream usable after that.
        using (var deflate = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < H; y++)
            {
                // Each PNG row starts with its filter type, and 0 means no filter.
                deflate.WriteByte(0);
                for (int x = 0; x < W; x++)
                {
                    deflate.Write(rgba.AsSpan((y * W + x) * 4, 3));
                }
            }
        }
        // The whole file, headers included, must be under half the baseline: 100 bytes pass
        // against 201 but not against 200.
        Assert.True(file.Length * 2 < raw.Length, $"filtered {file.Length} bytes against {raw.Length} unfiltered");
    }
}
