namespace Qentor.Desktop.Output;

/// <summary>
/// A file or folder named on the command line (an --out, a --record folder, a report's input) that the
/// system refused. Main says so in one line; any other I/O fault is unexpected and gets a crash report.
/// </summary>
internal sealed class CommandFileException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>Runs <paramref name="io"/> on the verb's own <paramref name="path"/>, naming <paramref name="what"/> and the path when the system refuses.</summary>
    public static void Guard(string what, string path, Action io) => Guard(what, path, () =>
    {
        io();
        return true;
    });

    /// <inheritdoc cref="Guard(string, string, Action)"/>
    public static T Guard<T>(string what, string path, Func<T> io)
    {
        try
        {
            return io();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandFileException($"{what} '{path}': {e.Message}", e);
        }
    }
}
