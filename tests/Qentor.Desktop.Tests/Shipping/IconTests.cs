/*
 * Checks that the icon files committed in the source tree match, pixel for pixel, what
 * GameIcon.Draw produces now. The tests take the containers (PNG, ICO, ICNS) apart by hand, decode
 * the images inside through raylib and compare raw RGBA bytes, so a different PNG compression
 * doesn't matter but a changed drawing does. After a change to the drawing, the committed files
 * must be generated again.
 */
using Qentor.Desktop.Shipping;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Shipping;

public sealed class IconTests
{
    /// <summary>
    /// Five levels up from bin/configuration/framework lead through the test project and tests to
    /// the repository root, so the source files are read and not copies in the build output.
    /// </summary>
    private static readonly string Committed = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Qentor.Desktop", "icon");

    [Fact]
    public void CommittedPng_IsWhatTheGeneratorDraws()
    {
        byte[] png = File.ReadAllBytes(Path.Combine(Committed, IconCommand.PngName));
        Assert.Equal(GameIcon.Draw(IconCommand.PngSize), Decode(png, IconCommand.PngSize));
    }

    [Fact]
    public void CommittedIco_HoldsEverySize_EachWhatTheGeneratorDraws()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(Committed, IconCommand.IcoName));
        Assert.Equal(1, BitConverter.ToUInt16(ico, 2));
        int count = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // An ICO has a 6-byte header and then 16 bytes per image: the entry for i = 2 starts
            // at byte 38. Length and offset of the image data lie 8 and 12 bytes into it.
            int entry = 6 + 16 * i;
            // The width is a single byte, which can't hold 256; the format writes 0 for it.
            int size = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8);
            int offset = BitConverter.ToInt32(ico, entry + 12);
            Assert.Equal(GameIcon.IcoSizes[i], size);
            Assert.True(GameIcon.Draw(size).AsSpan().SequenceEqual(Decode(ico.AsSpan(offset, length).ToArray(), size)), $"the {size} px image differs from the generator's");
        }
    }

    [Fact]
    public void CommittedThemePngs_OnePerStandardSize_EachWhatTheGeneratorDraws()
    {
        Assert.Equal([16, 32, 48, 64, 128, 256, 512], IconCommand.ThemeSizes);
        foreach (int size in IconCommand.ThemeSizes)
        {
            byte[] png = File.ReadAllBytes(Path.Combine(Committed, IconCommand.ThemePath(size)));
            Assert.True(GameIcon.Draw(size).AsSpan().SequenceEqual(Decode(png, size)), $"the {size} px theme icon differs from the generator's");
        }
    }

    [Fact]
    public void CommittedIcns_HoldsEveryType_EachAPngOfItsSizeWhatTheGeneratorDraws()
    {
        byte[] icns = File.ReadAllBytes(Path.Combine(Committed, IconCommand.IcnsName));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        var found = new List<string>();
        // The first 8 bytes are the file's own type and length. An entry's length counts its
        // 8-byte header too, so the PNG is length - 8 bytes long and the next entry starts at at +
        // length.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BigEndian(icns, at + 4);
            int size = Assert.Single(IconFiles.IcnsTypes, t => t.Type == type).Pixels;
            Assert.True(GameIcon.Draw(size).AsSpan().SequenceEqual(Decode(icns.AsSpan(at + 8, length - 8).ToArray(), size)), $"{type} differs from the generator's {size} px icon");
            found.Add(type);
            at += length;
        }
        // macOS picks the 1x and 2x images of each point size from 16 to 512.
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10", "ic11", "ic12", "ic13", "ic14"], found);
    }

    [Fact]
    public void Icon_HasTeamColoursInside_AndClearCorners()
    {
        var pixels = GameIcon.Draw(64);
        // Byte 3 is the alpha of the top left pixel.
        Assert.Equal(0, pixels[3]);
        Assert.Equal((52, 124, 246, 255), Pixel(pixels, 64, 22, 40));
        Assert.Equal((232, 70, 70, 255), Pixel(pixels, 64, 42, 40));
    }

    private static (int, int, int, int) Pixel(byte[] p, int size, int x, int y)
    {
        // Rows from the top, four bytes a pixel: (22, 40) in a 64 px image starts at (40 * 64 +
        // 22) * 4 = 10328.
        int i = (y * size + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static int BigEndian(byte[] bytes, int at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));

    // raylib's own decoder reads what our encoder wrote.
    private static unsafe byte[] Decode(byte[] png, int size)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // Size and format are checked before the copy, which reads size * size * 4 bytes from
            // a native pointer and would run past a smaller image.
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            // Copied to a managed array because UnloadImage frees the native pixels.
            return new ReadOnlySpan<byte>(image.Data, size * size * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
