using Qentor.Engine;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// Where this run's log goes: its faults to standard error, every line to the file logs/qentor.log in the user's
/// data folder (kept to the last <see cref="RunsKept"/> runs), and the last lines in memory for a
/// crash report. The file opens with the build's version line.
/// </summary>
internal static class GameLog
{
    public const string FolderName = "logs";
    public const string FileName = "qentor";
    public const int RunsKept = 5;
    public const int RecentLinesKept = 200;

    private static readonly ConsoleSink StandardError = new();
    private static FileSink? file;

    /// <summary>The last lines logged in this run.</summary>
    public static RecentLogSink Recent { get; private set; } = new(RecentLinesKept);

    /// <summary>This run's log file; null before <see cref="Start"/> or when it could not be opened.</summary>
    public static string? FilePath => file?.FilePath;

    /// <summary>The folder of the log files and crash reports.</summary>
    public static string Folder => Path.Combine(UserData.DirectoryOf(UserFolderKind.State), FolderName);

    public static bool Started { get; private set; }

    /// <summary>
    /// Set to "off" by a program that starts many qentor processes at once (sim workers, scripts),
    /// so their runs neither write log files nor rotate the player's own away.
    /// </summary>
    public const string FileVariable = "QENTOR_LOG_FILE";

    /// <summary>Rotates the old files and starts logging to a new one; without a usable data folder the game logs to standard error only.</summary>
    public static void Start()
    {
        if (Started)
        {
            return;
        }
        Started = true;
        Recent = new RecentLogSink(RecentLinesKept);
        string? problem = null;
        bool wanted = !string.Equals(Environment.GetEnvironmentVariable(FileVariable), "off", StringComparison.OrdinalIgnoreCase);
        if (wanted)
        {
            file = Open(out problem);
        }
        // The version line heads the file; standard error keeps only what the game logs.
        Recent.Write(LogLevel.Info, BuildInfo.Line);
        Recent.Write(LogLevel.Info, Platform);
        // Standard error carries what a verb prints for people and scripts (a sim's progress, a check's list, a usage
        // error): of the log, only real faults join it there; the file has every line.
        Log.AddSink(new FaultsOnly(StandardError));
        Log.AddSink(Recent);
        if (file is not null)
        {
            Log.AddSink(file);
        }
        else if (wanted)
        {
            Log.Warning($"No log file this run: {problem}");
        }
    }

    private sealed class FaultsOnly(ILogSink inner) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (Qentor.Game.Runs.FaultCounter.IsFault(level, message))
            {
                inner.Write(level, message);
            }
        }
    }

    private static readonly string Platform = $"Running on {BuildInfo.Platform}, started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}";

    /// <summary>
    /// The new run's file, its first lines written: they go to a file of its own first, and only when
    /// the disk took them are the older runs moved back and the new file put in place, so a disk
    /// that cannot take a new log never costs the player an old one.
    /// </summary>
    private static FileSink? Open(out string? problem)
    {
        problem = null;
        string? fresh = null;
        try
        {
            string folder = Folder;
            Directory.CreateDirectory(folder);
            fresh = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.log");
            using (var first = new StreamWriter(new FileStream(fresh, FileMode.CreateNew, FileAccess.Write)))
            {
                first.WriteLine(FileSink.Format(DateTime.Now, LogLevel.Info, BuildInfo.Line));
                first.WriteLine(FileSink.Format(DateTime.Now, LogLevel.Info, Platform));
                first.Flush();
                ((FileStream)first.BaseStream).Flush(flushToDisk: true);
            }
            LogFiles.Rotate(folder, FileName, RunsKept);
            string path = LogFiles.PathOf(folder, FileName, 0);
            File.Move(fresh, path, overwrite: true);
            fresh = null;
            return new FileSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            if (fresh is not null)
            {
                try
                {
                    File.Delete(fresh);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>Closes the file and goes back to standard error only.</summary>
    public static void Stop()
    {
        if (!Started)
        {
            return;
        }
        Started = false;
        Log.RemoveSink(StandardError);
        Log.RemoveSink(Recent);
        if (file is not null)
        {
            Log.RemoveSink(file);
            file.Dispose();
            file = null;
        }
    }
}
