namespace Qentor.Engine;

/// <summary>CRC-32 with the zip and PNG polynomial, as replays and PNG chunks store it.</summary>
public static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    /// <summary>The CRC of two pieces taken as one, without copying them together (a PNG chunk's type and data).</summary>
    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        var hasher = new System.IO.Hashing.Crc32();
        hasher.Append(first);
        hasher.Append(second);
        return hasher.GetCurrentHashAsUInt32();
    }
}
