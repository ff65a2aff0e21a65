using Qentor.Engine;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// Where this run's log goes: standard error as always, the file logs/qentor.log in the user's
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
            try
            {
                string folder = Folder;
                LogFiles.Rotate(folder, FileName, RunsKept);
                file = new FileSink(LogFiles.PathOf(folder, FileName, 0));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        // The version line heads the file; standard error keeps only what the game logs.
        file?.Write(LogLevel.Info, BuildInfo.Line);
        Recent.Write(LogLevel.Info, BuildInfo.Line);
        string platform = $"Running on {BuildInfo.Platform}, started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}";
        file?.Write(LogLevel.Info, platform);
        Recent.Write(LogLevel.Info, platform);
        Log.AddSink(StandardError);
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
