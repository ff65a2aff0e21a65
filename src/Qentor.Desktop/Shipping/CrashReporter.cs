using System.Text;
using Qentor.Desktop.Verbs;
using Qentor.Engine;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// What happens when an exception is unhandled anywhere: on the main thread (out of a verb or the
/// frame loop), in an action handed over to the main thread (the attribution callbacks), or on
/// another thread. (One escaping a routine or a component's handler is the game's and is only
/// logged: the engine ends that routine or handler and the game goes on.) The exception is logged, a crash report is written beside the
/// log, the player is told where it is in one line on standard error and, in the window, on a last
/// screen, and the process ends with <see cref="ExitCode"/>. Only the first fault is reported.
/// </summary>
internal static class CrashReporter
{
    /// <summary>Exit code of a crash (sysexits' "internal software error"): apart from 1, a bad option or data file.</summary>
    public const int ExitCode = 70;

    /// <summary>Log lines a report ends with.</summary>
    public const int LogLinesInReport = 100;

    /// <summary>Crash reports kept in the folder; older ones are deleted when a new one is written.</summary>
    public const int ReportsKept = 10;

    private const string Prefix = "crash-";

    private static int crashed;
    private static int mainThreadId = -1;

    /// <summary>Ends the process; tests replace it to watch a crash without ending the test run.</summary>
    public static Action<int> Exit { get; set; } = Environment.Exit;

    /// <summary>Shows the report's path in the window until the player leaves; set while a window is open.</summary>
    public static Action<string?>? LastScreen { get; set; }

    /// <summary>The report of this run's crash, once one was written.</summary>
    public static string? LastReport { get; private set; }

    public static bool Installed => mainThreadId >= 0;

    /// <summary>Takes over unhandled exceptions; call on the main thread.</summary>
    public static void Install()
    {
        if (Installed)
        {
            return;
        }
        mainThreadId = Environment.CurrentManagedThreadId;
        Faults.Handler = Crash;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Gives unhandled exceptions back to the engine's default (log and go on) and forgets a reported crash.</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }
        mainThreadId = -1;
        Faults.Handler = null;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        crashed = 0;
        LastReport = null;
        Log.Closed = false;
    }

    /// <summary>Reports <paramref name="e"/> as the crash of this run and ends the process; a second fault meanwhile only ends it.</summary>
    public static void Crash(Exception e)
    {
        if (Interlocked.Exchange(ref crashed, 1) != 0)
        {
            Exit(ExitCode);
            return;
        }
        Log.Exception(e);
        string? path = null;
        string? problem = null;
        try
        {
            path = Write(e, DateTimeOffset.Now);
        }
        catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException)
        {
            problem = writeFailure.Message;
        }
        LastReport = path;
        Log.Closed = true;
        var stderr = Console.Error;
        // Without a last screen the process ends holding the writer, so the line saying where the report
        // is stays the last one: a thread still writing (sim's progress line from the main thread) waits.
        lock (stderr)
        {
            if (SimProgress.LineOpen)
            {
                stderr.WriteLine();
            }
            stderr.WriteLine(path is not null
                ? $"qentor: crashed ({Summary(e)}); crash report: {path}"
                : $"qentor: crashed ({Summary(e)}); no crash report could be written ({problem})");
            if (LastScreen is null)
            {
                Exit(ExitCode);
                return;
            }
        }
        if (LastScreen is { } screen)
        {
            if (Environment.CurrentManagedThreadId == mainThreadId)
            {
                ShowLastScreen(screen, path);
            }
            else
            {
                ShowOnMainThread(screen, path);
            }
        }
        Exit(ExitCode);
    }

    private static void ShowLastScreen(Action<string?> screen, string? path)
    {
        try
        {
            screen(path);
        }
        catch (Exception screenFailure)
        {
            // The report is out; a window that cannot draw any more does not change the ending.
            Console.Error.WriteLine("qentor: the last screen failed: " + Summary(screenFailure));
        }
    }

    // Only the main thread may draw: the screen is handed to it at its next frame, and this thread
    // waits, as the process ends once it returns. A main thread that does not take the screen in a
    // few seconds (hung) is not waited for.
    private static void ShowOnMainThread(Action<string?> screen, string? path)
    {
        var started = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        MainThread.Post(() =>
        {
            started.Set();
            ShowLastScreen(screen, path);
            done.Set();
            Exit(ExitCode);
        });
        if (started.Wait(TimeSpan.FromSeconds(5)))
        {
            done.Wait(TimeSpan.FromSeconds(CrashScreen.MaxSeconds + 5));
        }
    }

    /// <summary>Writes the crash report into the log folder and returns its path.</summary>
    public static string Write(Exception e, DateTimeOffset now)
    {
        string folder = GameLog.Folder;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"{Prefix}{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        File.WriteAllText(path, Compose(e, now));
        Prune(folder);
        return path;
    }

    /// <summary>The text of a report: when, which build, where the game was, the exception and the log's last lines.</summary>
    public static string Compose(Exception e, DateTimeOffset now)
    {
        var text = new StringBuilder();
        text.AppendLine("Qentor crash report");
        text.AppendLine($"Time: {now:yyyy-MM-dd HH:mm:ss zzz} ({now.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC)");
        text.AppendLine("Version: " + BuildInfo.Line);
        text.AppendLine("Platform: " + BuildInfo.Platform);
        text.AppendLine("Command line: " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        text.AppendLine($"Thread: {(Environment.CurrentManagedThreadId == mainThreadId ? "main" : Thread.CurrentThread.Name ?? "unnamed")} (id {Environment.CurrentManagedThreadId})");
        text.AppendLine("Scene: " + Safely(() => SceneManager.ActiveScene.Name));
        text.AppendLine("Seed: " + Safely(() => Qentor.Engine.Random.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        text.AppendLine("Frame: " + Safely(() => FormattableString.Invariant($"{Time.FrameCount}, game time {Time.TimeAsDouble:F2} s")));
        text.AppendLine("Log file: " + (GameLog.FilePath ?? "none"));
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(e.ToString());
        text.AppendLine();
        var lines = GameLog.Recent.Lines;
        int from = Math.Max(0, lines.Count - LogLinesInReport);
        text.AppendLine($"Last {lines.Count - from} lines of the log:");
        for (int i = from; i < lines.Count; i++)
        {
            text.AppendLine(lines[i]);
        }
        return text.ToString();
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
        {
            Crash(e);
        }
    }

    private static string Summary(Exception e)
    {
        string message = e.Message.ReplaceLineEndings(" ");
        return $"{e.GetType().Name}: {message}";
    }

    // The report is written while the game is in an unknown state: a part that cannot be read is named, not fatal.
    private static string Safely(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            return "unknown (" + e.GetType().Name + ")";
        }
    }

    internal static void Prune(string folder)
    {
        var reports = Directory.GetFiles(folder, Prefix + "*.txt").Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < reports.Length - ReportsKept; i++)
        {
            try
            {
                File.Delete(reports[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old report held open elsewhere is left for next time.
            }
        }
    }
}
