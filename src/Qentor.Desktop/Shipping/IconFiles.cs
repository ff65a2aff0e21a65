using System.IO.Compression;

namespace Qentor.Desktop.Shipping;

/// <summary>Encodes RGBA pixels as a PNG, and several PNGs as a Windows .ico (PNG entries, read by Windows Vista and later).</summary>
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
}
