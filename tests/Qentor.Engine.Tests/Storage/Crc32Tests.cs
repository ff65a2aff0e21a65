/*
 * Pins the checksums of known ASCII texts, computed over the whole input and again over two spans
 * that together make it up.
 */
namespace Qentor.Engine.Tests.Storage;

/// <summary>Replays already on players' disks carry these CRCs: the values must never change.</summary>
public sealed class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Compute_MatchesTheZipAndPngCrc(string text, uint expected)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        Assert.Equal(expected, Crc32.Compute(bytes));
        // Both ends are included, so either span may be empty: "IEND" is cut five ways, from 0+4
        // to 4+0.
        for (int split = 0; split <= bytes.Length; split++)
        {
            Assert.Equal(expected, Crc32.Compute(bytes.AsSpan(0, split), bytes.AsSpan(split)));
        }
    }
}
