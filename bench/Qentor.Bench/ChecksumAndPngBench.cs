using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Qentor.Desktop.Output;
using Qentor.Engine;

namespace Qentor.Bench;

/// <summary>
/// CRC-32 of a replay-sized second of payload (1 MB): the byte-at-a-time table the game used to
/// carry (the baseline) beside the library's, which the game uses now.
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*Crc32Bench*'</c>.
/// </summary>
[MemoryDiagnoser]
public class Crc32Bench
{
    private static readonly uint[] Table = BuildTable();
    private readonly byte[] data = new byte[1 << 20];

    [GlobalSetup]
    public void Setup() => new System.Random(1).NextBytes(data);

    [Benchmark(Baseline = true)]
    public uint ByteTable()
    {
        uint c = ~0u;
        foreach (byte b in data)
        {
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return ~c;
    }

    [Benchmark]
    public uint Library() => Crc32.Compute(data);

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}

/// <summary>
/// Writing a 1280 x 720 frame as a PNG: rows as they are (the baseline, as the writer did before)
/// beside the writer's filtered rows, at each deflate level; the sizes are printed once at setup.
/// The frame is a rendered one when <c>QENTOR_BENCH_FRAME</c> names a 1280 x 720 PNG (a frame of
/// <c>qentor replay FILE --render DIR</c>), else smooth gradients with flat bands and a little noise.
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*PngFrameBench*'</c>.
/// </summary>
[MemoryDiagnoser]
public class PngFrameBench
{
    private const int W = 1280, H = 720;
    private readonly byte[] rgba = new byte[W * H * 4];

    [Params(CompressionLevel.Fastest, CompressionLevel.Optimal)]
    public CompressionLevel Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("QENTOR_BENCH_FRAME") is { Length: > 0 } frame)
        {
            var image = Raylib_cs.Raylib.LoadImage(frame);
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    int o = (y * W + x) * 4;
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            Raylib_cs.Raylib.UnloadImage(image);
            Console.WriteLine($"// PNG of {frame} at {Level}: unfiltered {Unfiltered().Length / 1024} KB, filtered {Filtered().Length / 1024} KB");
            return;
        }
        var random = new System.Random(3);
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 4;
                bool sky = y < H / 3;
                rgba[o] = (byte)(sky ? 120 + y / 4 : 60 + (x / 40 % 3) * 20 + random.Next(4));
                rgba[o + 1] = (byte)(sky ? 160 + y / 5 : 70 + (y / 30 % 4) * 10 + random.Next(4));
                rgba[o + 2] = (byte)(sky ? 220 : 80 + x * 40 / W);
                rgba[o + 3] = 255;
            }
        }
        Console.WriteLine($"// PNG of the frame at {Level}: unfiltered {Unfiltered().Length / 1024} KB, filtered {Filtered().Length / 1024} KB");
    }

    [Benchmark(Baseline = true)]
    public byte[] Unfiltered()
    {
        using var raw = new MemoryStream();
        using (var deflate = new ZLibStream(raw, Level, leaveOpen: true))
        {
            var row = new byte[1 + W * 3];
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    rgba.AsSpan((y * W + x) * 4, 3).CopyTo(row.AsSpan(1 + x * 3));
                }
                deflate.Write(row);
            }
        }
        return raw.ToArray();
    }

    [Benchmark]
    public byte[] Filtered()
    {
        using var file = new MemoryStream();
        PngFile.Write(file, rgba, W, H, level: Level);
        return file.ToArray();
    }
}
