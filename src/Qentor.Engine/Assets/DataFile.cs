using System.Text;

namespace Qentor.Engine;

/// <summary>
/// Reads the game's own data files (settings assets, levels, preferences): a file above its size
/// limit is refused before a byte is read, and text that is not valid UTF-8 is refused instead of
/// having its bad bytes silently turned into replacement characters.
/// </summary>
public static class DataFile
{
    /// <summary>Largest settings asset or level file read; the shipped ones are a few kilobytes.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The file's text; <paramref name="shown"/> names it in the <see cref="AssetException"/> thrown
    /// for a file that is no plain file, cannot be read, is too large, is not UTF-8 or repeats a JSON key.
    /// </summary>
    public static string ReadText(string path, string shown, long maxBytes = MaxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (FileTooLargeException e)
        {
            throw new AssetException(shown, null, $"the file is {Size(e.Bytes)}, more than the {Size(maxBytes)} a data file may hold; it was not read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(shown, null, e.Message, e);
        }
        string text = Decode(bytes, shown);
        JsonKeys.RefuseDuplicates(bytes, shown);
        return text;
    }

    /// <summary>Decodes UTF-8 (a leading byte-order mark is dropped); bad bytes are an error naming the line.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, string shown)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            int at = Math.Max(0, e.Index);
            int line = 1;
            for (int i = 0; i < at && i < bytes.Length; i++)
            {
                line += bytes[i] == (byte)'\n' ? 1 : 0;
            }
            throw new AssetException(shown, $"line {line}", "the text is not valid UTF-8 (save the file as UTF-8); names and texts must be UTF-8.");
        }
    }

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024.0):0.#} MB" : $"{bytes / 1024.0:0.#} KB";
}
