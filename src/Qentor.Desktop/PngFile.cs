using System.Buffers.Binary;
using System.IO.Compression;
using Qentor.Engine;

namespace Qentor.Desktop;

/// <summary>
/// Writes an RGBA pixel buffer (top row first, or bottom row first as GL reads it) as a PNG. By
/// default RGB with the fastest deflate level, for rendered frames: the window's alpha is whatever
/// the blending left there, and a video writes thousands of frames, so time is dearer than disk.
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
        using var pixels = new MemoryStream(width * height * channels / 2);
        using (var deflate = new ZLibStream(pixels, level, leaveOpen: true))
        {
            var row = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice((bottomUp ? height - 1 - y : y) * width * 4, width * 4);
                row[0] = 0; // no filter
                if (alpha)
                {
                    source.CopyTo(row.AsSpan(1));
                }
                else
                {
                    for (int x = 0, o = 1; x < width; x++, o += 3)
                    {
                        row[o] = source[x * 4];
                        row[o + 1] = source[x * 4 + 1];
                        row[o + 2] = source[x * 4 + 2];
                    }
                }
                deflate.Write(row);
            }
        }
        Chunk(output, "IDAT"u8, new ReadOnlySpan<byte>(pixels.GetBuffer(), 0, (int)pixels.Length));
        Chunk(output, "IEND"u8, []);
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Append(Crc32.Compute(type), data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }
}
