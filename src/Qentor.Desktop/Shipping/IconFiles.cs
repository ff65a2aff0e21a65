using System.IO.Compression;
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// Encodes RGBA pixels as a PNG, and several PNGs as a Windows .ico (PNG entries, read by Windows Vista
/// and later) or a macOS .icns (PNG entries, read by macOS 10.7 and later).
/// </summary>
internal static class IconFiles
{
    /// <summary>A PNG of straight RGBA pixels, 8 bits a channel, rows from the top.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }
        using var png = new MemoryStream();
        PngFile.Write(png, rgba, width, height, alpha: true, level: CompressionLevel.SmallestSize);
        return png.ToArray();
    }

    /// <summary>An .ico holding one PNG per size (a size of 256 is written as 0, as the format asks).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // type: icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(images), size, "Icon sizes run from 1 to 256.");
            }
            w.Write((byte)(size % 256));
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images)
        {
            w.Write(data);
        }
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>The .icns entry type of each pixel size, with the retina (@2x) types for the sizes that double a smaller one.</summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>
    /// An .icns: the magic "icns" and the file's length, then per image its four-letter type, its length
    /// with this eight-byte head, and the PNG; all lengths big-endian.
    /// </summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var icns = new MemoryStream();
        int length = 8 + images.Sum(i => 8 + i.Png.Length);
        WriteHead(icns, "icns", length);
        foreach (var (type, png) in images)
        {
            if (type.Length != 4 || !type.All(char.IsAscii))
            {
                throw new ArgumentException($"An .icns type is four ASCII letters, not '{type}'.", nameof(images));
            }
            WriteHead(icns, type, 8 + png.Length);
            icns.Write(png);
        }
        return icns.ToArray();
    }

    private static void WriteHead(Stream stream, string type, int length)
    {
        Span<byte> head = stackalloc byte[8];
        System.Text.Encoding.ASCII.GetBytes(type, head);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head[4..], length);
        stream.Write(head);
    }
}
