namespace Qentor.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine log. Lines go to every attached sink; with none attached they go to standard error
/// so that a headless run keeps standard output for its results.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Lowest level written; lines below it are dropped before formatting.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// While set, nothing more is written anywhere: a process that has said its last word (where its
    /// crash report is) must not bury that line under what other threads log while it ends. Setting
    /// it waits for a line being written to finish.
    /// </summary>
    public static bool Closed
    {
        get => closed;
        set
        {
            lock (Gate)
            {
                closed = value;
            }
        }
    }

    private static volatile bool closed;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        lock (Gate)
        {
            if (closed)
            {
                return;
            }
            if (Sinks.Count == 0)
            {
                Console.Error.WriteLine(ConsoleSink.Format(level, message));
                return;
            }
            foreach (var sink in Sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}

/// <summary>Writes lines to standard error with a level prefix.</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(Format(level, message));

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Info => message,
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => "exception: " + message,
    };
}

/// <summary>
/// Appends lines to a file, one per line, each stamped with the local time and its level. Every
/// line is flushed to the operating system as it is written, so a crash loses nothing logged
/// before it. The file is shared for reading and renaming, so a second instance of the game can
/// still rotate it away.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream) { AutoFlush = true };
        FilePath = path;
    }

    /// <summary>The file written.</summary>
    public string FilePath { get; }

    /// <summary>Why the file stopped taking lines (a full disk), or null while it takes them.</summary>
    public string? Failure { get; private set; }

    // A disk that fills up mid-run costs the file its further lines, never the game: one warning on standard error.
    public void Write(LogLevel level, string message)
    {
        if (Failure is not null)
        {
            return;
        }
        try
        {
            writer.WriteLine(Format(DateTime.Now, level, message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            Console.Error.WriteLine(ConsoleSink.Format(LogLevel.Warning, $"The log file {FilePath} cannot be written ({e.Message}); the game goes on logging to standard error only."));
        }
    }

    /// <summary>One line as the file holds it.</summary>
    public static string Format(DateTime time, LogLevel level, string message) => $"{time:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Keeps lines in memory for tests to read.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(LogLevel level, string fragment) => lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}
