/*
 * Converts between mono 16-bit samples and a complete WAV byte array held in memory. Encode writes
 * a fixed 44-byte header followed by the samples, and Decode checks that same layout before it
 * reads the rate and samples back. Chunks are not searched for, so a WAV with an extra chunk ahead
 * of its data is refused.
 */
using System.Buffers.Binary;

namespace Qentor.Engine.Synthesis;

/// <summary>Mono 16-bit PCM WAV files: what <c>qentor sounds</c> writes and what the tests read back.</summary>
public static class WaveFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int rate)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the tag and the size field itself: 3 samples make a 50-byte
        // file and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        // Bytes per second, with one channel of two bytes per sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], samples[i]);
        }
        return bytes;
    }

    /// <summary>Reads a file written by <see cref="Encode"/>; anything else is refused with the reason.</summary>
    public static (short[] Samples, int Rate) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new FormatException("Not a RIFF WAVE file.");
        }
        // The length check above must come first, as it keeps these fixed offsets inside the span.
        short format = BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]);
        short channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]);
        short bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]);
        if (format != 1 || channels != 1 || bits != 16 || !bytes[36..40].SequenceEqual("data"u8))
        {
            throw new FormatException($"Expected mono 16-bit PCM, got format {format}, {channels} channel(s), {bits} bits.");
        }
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // The header counts bytes, so halving gives samples; an odd last byte is dropped, and
        // bytes after the data are ignored.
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
        return (samples, rate);
    }
}
