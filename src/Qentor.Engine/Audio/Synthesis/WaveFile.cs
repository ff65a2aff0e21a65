/*
 * Converts between 16-bit samples and a WAV byte image with one fixed layout: a 44-byte header,
 * then the samples, little-endian throughout. Encode sizes the array, has Header fill the front
 * and writes the samples behind it. Decode reads the same fixed offsets back instead of walking
 * chunks, so an offset changed in Header must change in Decode too. Stereo samples stay in one
 * interleaved run in both directions.
 */
using System.Buffers.Binary;

namespace Qentor.Engine.Synthesis;

/// <summary>16-bit PCM WAV files, mono or stereo: what <c>qentor sounds</c> and a render's sound write, and what the tests read back.</summary>
public static class WaveFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int rate, int channels = 1)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var b = bytes.AsSpan();
        Header(b, rate, channels, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], samples[i]);
        }
        return bytes;
    }

    /// <summary>The 44-byte header of a file of <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void Header(Span<byte> b, int rate, int channels, int dataBytes)
    {
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes (tag and this field): two mono samples give
        // 36 + 4 = 40 in a 48-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2 * channels);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(2 * channels));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
    }

    public const int HeaderLength = HeaderBytes;

    /// <summary>Reads a file written by <see cref="Encode"/>; anything else is refused with the reason.</summary>
    public static (short[] Samples, int Rate, int Channels) Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first, so the slices here and the header reads below stay in
        // range.
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new FormatException("Not a RIFF WAVE file.");
        }
        short format = BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]);
        short channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]);
        short bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]);
        // The data tag must sit at byte 36, so a file with another chunk before its samples is
        // refused.
        if (format != 1 || channels is < 1 or > 2 || bits != 16 || !bytes[36..40].SequenceEqual("data"u8))
        {
            throw new FormatException($"Expected mono or stereo 16-bit PCM, got format {format}, {channels} channel(s), {bits} bits.");
        }
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // Counts samples over both channels, not frames; an odd last byte is dropped.
        int n = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]) / 2;
        if (HeaderBytes + n * 2 > bytes.Length)
        {
            throw new FormatException("The data chunk runs past the end of the file.");
        }
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderBytes + i * 2)..]);
        }
        return (samples, rate, channels);
    }
}
