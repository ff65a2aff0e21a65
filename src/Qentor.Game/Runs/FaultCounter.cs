using Qentor.Common;

namespace Qentor.Game.Runs;

/// <summary>
/// Counts the errors and exceptions logged while it is attached, the ones that mean something went
/// wrong. The "Load SO Singleton" line is written at error level for every settings asset that
/// loaded (its text is the game's own), so it is a fault only when nothing was loaded.
/// </summary>
public sealed class FaultCounter : ILogSink
{
    public int Errors { get; private set; }

    public int Exceptions { get; private set; }

    /// <summary>The first fault's text, for a one-line report.</summary>
    public string? First { get; private set; }

    public int Total => Errors + Exceptions;

    /// <summary>True for a line that reports a fault; false for information, warnings and successful loads.</summary>
    public static bool IsFault(LogLevel level, string message)
        => level >= LogLevel.Error && !(level == LogLevel.Error && IsSuccessfulLoad(message));

    private static bool IsSuccessfulLoad(string message)
        => message.StartsWith(ScriptableSingletonLog.LoadPrefix, StringComparison.Ordinal) && message.Length > ScriptableSingletonLog.LoadPrefix.Length;

    public void Write(LogLevel level, string message)
    {
        if (!IsFault(level, message))
        {
            return;
        }
        if (level == LogLevel.Exception)
        {
            Exceptions++;
        }
        else
        {
            Errors++;
        }
        First ??= message.Split('\n')[0];
    }

    public void Reset()
    {
        Errors = 0;
        Exceptions = 0;
        First = null;
    }
}
