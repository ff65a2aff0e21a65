using System.Buffers.Binary;
using System.IO.Compression;
using Qentor.Engine;

namespace Qentor.Desktop.Output;

/// <summary>
/// Writes an RGBA pixel buffer (top row first, or bottom row first as GL reads it) as a PNG. By
/// default RGB with a fast deflate level, for rendered frames: the window's alpha is whatever
/// the blending left there, and a video writes thousands of frames, so time is dearer than disk.
/// Each row is filtered as PNG encoders do, which is most of what makes the file small.
/// </summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp = false,
        bool alpha = false, CompressionLevel level = CompressionLevel.Fastest)
    {
        int channels = alpha ? 4 : 3;
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are too few for {width}x{height} RGBA pixels.");
        }
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(alpha ? 6 : 2); // RGBA or RGB
        Chunk(output, "IHDR"u8, header);
        int stride = width * channels;
        // Pooled: a render writes thousands of frames, and each of these buffers is megabytes.
        var image = System.Buffers.ArrayPool<byte>.Shared.Rent(height * stride);
        var rows = System.Buffers.ArrayPool<byte>.Shared.Rent(height * (1 + stride));
        try
        {
            Filter(rgba, width, height, bottomUp, alpha, channels, stride, image, rows);
            using var pixels = new MemoryStream(height * (1 + stride) / 2);
            using (var deflate = new ZLibStream(pixels, Options(level), leaveOpen: true))
            {
                deflate.Write(rows, 0, height * (1 + stride));
            }
            Chunk(output, "IDAT"u8, new ReadOnlySpan<byte>(pixels.GetBuffer(), 0, (int)pixels.Length));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(image);
            System.Buffers.ArrayPool<byte>.Shared.Return(rows);
        }
        Chunk(output, "IEND"u8, []);
    }

    // Packs the picture's rows as the file holds them, top first, into image, and their filtered form into rows.
    private static void Filter(ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp, bool alpha, int channels, int stride, byte[] image, byte[] rows)
    {
        for (int y = 0; y < height; y++)
        {
            var source = rgba.Slice((bottomUp ? height - 1 - y : y) * width * 4, width * 4);
            var target = image.AsSpan(y * stride, stride);
            if (alpha)
            {
                source.CopyTo(target);
                continue;
            }
            for (int x = 0, o = 0; x < width; x++, o += 3)
            {
                target[o] = source[x * 4];
                target[o + 1] = source[x * 4 + 1];
                target[o + 2] = source[x * 4 + 2];
            }
        }
        // Filtering is most of a frame's time, and rows filter independently: bands of rows go to the cores.
        const int Band = 32;
        var zeros = new byte[stride];
        Parallel.For(0, (height + Band - 1) / Band, () => Scratch(stride), (band, _, filtered) =>
        {
            for (int y = band * Band; y < Math.Min(height, (band + 1) * Band); y++)
            {
                var above = y > 0 ? image.AsSpan((y - 1) * stride, stride) : zeros;
                BestFilter(image.AsSpan(y * stride, stride), above, channels, filtered).CopyTo(rows, y * (1 + stride));
            }
            return filtered;
        }, _ => { });
    }

    /// <summary>
    /// Filters a row five ways (none, sub, up, average, Paeth; the row above is zeros for the first)
    /// and keeps the one whose bytes, read as signed, sum smallest: the usual encoders' heuristic,
    /// which leaves deflate long runs of small differences on rendered frames.
    /// </summary>
    internal static byte[] BestFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, byte[][] filtered)
    {
        int n = row.Length;
        Span<byte> none = filtered[0].AsSpan(1, n), sub = filtered[1].AsSpan(1, n), up = filtered[2].AsSpan(1, n),
            average = filtered[3].AsSpan(1, n), paeth = filtered[4].AsSpan(1, n);
        long sumNone = 0, sumSub = 0, sumUp = 0, sumAverage = 0, sumPaeth = 0;
        for (int i = 0; i < n; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0, x = row[i];
            byte v0 = (byte)x, v1 = (byte)(x - a), v2 = (byte)(x - b), v3 = (byte)(x - ((a + b) >> 1)), v4 = (byte)(x - Paeth(a, b, c));
            none[i] = v0;
            sub[i] = v1;
            up[i] = v2;
            average[i] = v3;
            paeth[i] = v4;
            sumNone += Math.Abs((int)(sbyte)v0);
            sumSub += Math.Abs((int)(sbyte)v1);
            sumUp += Math.Abs((int)(sbyte)v2);
            sumAverage += Math.Abs((int)(sbyte)v3);
            sumPaeth += Math.Abs((int)(sbyte)v4);
        }
        int best = 0;
        long bestSum = sumNone;
        foreach (var (f, sum) in new[] { (1, sumSub), (2, sumUp), (3, sumAverage), (4, sumPaeth) })
        {
            if (sum < bestSum)
            {
                (best, bestSum) = (f, sum);
            }
        }
        return filtered[best];
    }

    private static byte[][] Scratch(int stride)
    {
        var filtered = new byte[5][];
        for (int f = 0; f < filtered.Length; f++)
        {
            filtered[f] = new byte[1 + stride];
            filtered[f][0] = (byte)f;
        }
        return filtered;
    }

    // Filtered rows are runs of small differences that the quickest deflate (static codes only) barely
    // packs: one level up costs a few milliseconds a frame and saves about a quarter of the file.
    private static ZLibCompressionOptions Options(CompressionLevel level) => new()
    {
        CompressionLevel = level switch
        {
            CompressionLevel.NoCompression => 0,
            CompressionLevel.Fastest => 2,
            CompressionLevel.SmallestSize => 9,
            _ => 6,
        },
    };

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Compute(type, data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }
}
