/*
 * Turns PNG bytes back into raw pixels so that a test can compare what was written with what was
 * drawn. Decode walks the chunks in file order, takes size and channel count from IHDR, joins the
 * IDAT data, inflates it as one zlib stream and then undoes the filter of each row. Rgb reads a
 * file through Decode and strips alpha when there is any. A wrong signature, CRC or data length
 * fails the calling test through an assertion.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Qentor.Desktop.Tests;

/// <summary>Reads back the 8-bit RGB and RGBA PNGs the game writes, undoing every row filter, and checks each chunk's CRC.</summary>
internal static class PngDecoder
{
    /// <summary>The colour of each pixel of a PNG file, three bytes each, top row first; alpha is dropped.</summary>
    public static byte[] Rgb(string path)
    {
        var (_, _, channels, pixels) = Decode(File.ReadAllBytes(path));
        if (channels == 3)
        {
            return pixels;
        }
        // Four bytes in become three out: two RGBA pixels are 8 bytes, so 8 / 4 * 3 = 6.
        var rgb = new byte[pixels.Length / 4 * 3];
        for (int i = 0, k = 0; i < pixels.Length; i += 4, k += 3)
        {
            (rgb[k], rgb[k + 1], rgb[k + 2]) = (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
        return rgb;
    }

    /// <summary>
    /// When a list is passed as filters, it receives the filter number of each row, top row first,
    /// so a caller can see which filters the encoder chose.
    /// </summary>
    public static (int Width, int Height, int Channels, byte[] Pixels) Decode(byte[] png, List<int>? filters = null)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0, channels = 0;
        var compressed = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            // The CRC covers the four type bytes and the data but not the length field, hence 4 +
            // length bytes starting at at + 4.
            Assert.Equal(Qentor.Engine.Crc32.Compute(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 9 of IHDR is the colour type: 6 is RGBA, and any other value is read as
                // three channels.
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(data);
            }
            // Besides its data a chunk holds 12 bytes: length, type and CRC, four each.
            at += 12 + length;
        }
        compressed.Position = 0;
        var raw = new MemoryStream();
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflate.CopyTo(raw);
        }
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte before its pixels, so a 2x2 RGB image must inflate to 2
        // * (1 + 6) = 14 bytes.
        Assert.Equal(height * (1 + stride), bytes.Length);
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = bytes[y * (1 + stride)];
            filters?.Add(filter);
            for (int i = 0; i < stride; i++)
            {
                int x = bytes[y * (1 + stride) + 1 + i];
                // The left, upper and upper-left neighbours come from the output already rebuilt,
                // so rows and bytes must be handled in ascending order; neighbours outside the
                // image count as 0.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                // Filter 4 picks the neighbour nearest to a + b - c: with a = 10, b = 20, c = 15
                // the estimate is 15, so c wins. On a tie a goes before b, and b before c.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The cast keeps the low eight bits, as the filters work modulo 256: 250 + 10
                // gives 4.
                pixels[y * stride + i] = (byte)(x + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"row {y} has filter {filter}"),
                });
            }
        }
        return (width, height, channels, pixels);
    }
}
