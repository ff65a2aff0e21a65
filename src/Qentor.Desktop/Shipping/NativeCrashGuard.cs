using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// A fault in native code (the window's graphics libraries, a driver) kills the process with a
/// signal before any managed handler runs, so nothing of it would be left. The runtime can write a
/// dump itself, with its own <c>createdump</c>, but only when asked for at the start of the process:
/// so the window verbs run the game as a child asked so, and this parent, which does nothing else,
/// waits for it. When the child dies by a signal, the parent writes the crash report beside the log,
/// naming the signal and the dump, says where it is, and exits with the crash code.
/// </summary>
internal static class NativeCrashGuard
{
    /// <summary>Set in the guarded child, which must not guard itself again.</summary>
    public const string Variable = "QENTOR_NATIVE_GUARD";

    /// <summary>Dumps kept in the log folder.</summary>
    public const int DumpsKept = 3;

    private const string DumpPrefix = "native-";

    /// <summary>Whether this run should be guarded: not on Windows (its own error reporting keeps native crashes), not inside a guard, nor when the runtime's dumps were set up by hand.</summary>
    public static bool Wanted()
        => !OperatingSystem.IsWindows()
           && Environment.GetEnvironmentVariable(Variable) is null
           && Environment.GetEnvironmentVariable("DOTNET_DbgEnableMiniDump") is null;

    /// <summary>Runs this program again with <paramref name="args"/> under the guard; null when the child could not be started (the caller then runs unguarded).</summary>
    public static int? Run(string[] args)
    {
        string folder;
        try
        {
            folder = GameLog.Folder;
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
        string? host = Environment.ProcessPath;
        if (host is null)
        {
            return null;
        }
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(NativeCrashGuard).Assembly.Location);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[Variable] = "1";
        start.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        // A mini dump (threads, stacks, modules): a few megabytes on a player's disk; the heap would be a hundred and more.
        start.Environment["DOTNET_DbgMiniDumpType"] = "1";
        start.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, DumpPrefix + "%p.dmp");
        Process child;
        try
        {
            child = Process.Start(start)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return null;
        }
        // Ctrl+C reaches the child, which ends itself; the parent stays to see how.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        // A request to end is passed on, so the game ends as it would have alone.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            _ = kill(child.Id, 15);
        });
        child.WaitForExit();
        int code = child.ExitCode;
        int pid = child.Id;
        child.Dispose();
        if (Signal(code) is not { } signal)
        {
            return code;
        }
        string dump = Path.Combine(folder, $"{DumpPrefix}{pid}.dmp");
        string? report = null;
        try
        {
            report = Write(folder, signal, pid, File.Exists(dump) ? dump : null, args, DateTimeOffset.Now);
            Prune(folder);
            CrashReporter.Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"qentor: the crash report could not be written ({e.Message}).");
        }
        // On a line of its own: the child may have died in the middle of a progress line.
        Console.Error.WriteLine();
        Console.Error.WriteLine($"qentor: crashed (native fault, {signal}); the crash report is {report ?? "missing"}" + (File.Exists(dump) ? $", the dump {dump}" : ", and no dump was written"));
        return CrashReporter.ExitCode;
    }

    /// <summary>The fault signal a child's exit code stands for (128 + its number), or null for an ordinary exit or an interrupt.</summary>
    internal static string? Signal(int exitCode) => exitCode switch
    {
        128 + 4 => "SIGILL",
        128 + 6 => "SIGABRT",
        128 + 7 when OperatingSystem.IsLinux() => "SIGBUS",
        128 + 10 when OperatingSystem.IsMacOS() => "SIGBUS",
        128 + 8 => "SIGFPE",
        128 + 11 => "SIGSEGV",
        _ => null,
    };

    internal static string Write(string folder, string signal, int pid, string? dump, IReadOnlyList<string> args, DateTimeOffset now)
    {
        var text = new StringBuilder();
        text.AppendLine("Qentor crash report");
        text.AppendLine($"Time: {now:yyyy-MM-dd HH:mm:ss zzz} ({now.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC)");
        text.AppendLine("Version: " + BuildInfo.Line);
        text.AppendLine("Platform: " + BuildInfo.Platform);
        text.AppendLine("Command line: " + string.Join(' ', args));
        text.AppendLine($"Native fault: {signal} in process {pid}");
        text.AppendLine(dump is not null
            ? $"Dump: {dump} (open it with: dotnet-dump analyze {dump})"
            : "Dump: none was written (the runtime's createdump did not run or failed).");
        string log = Path.Combine(folder, GameLog.FileName + ".log");
        text.AppendLine("Log file: " + log);
        text.AppendLine();
        try
        {
            var lines = File.ReadAllLines(log);
            int from = Math.Max(0, lines.Length - CrashReporter.LogLinesInReport);
            text.AppendLine($"Last {lines.Length - from} lines of the log:");
            foreach (var line in lines.Skip(from))
            {
                text.AppendLine(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text.AppendLine("The log could not be read: " + e.Message);
        }
        string path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss}-{pid}.txt");
        File.WriteAllText(path, text.ToString());
        return path;
    }

    // Only the newest dumps stay: each holds the game's heap.
    private static void Prune(string folder)
    {
        foreach (var old in new DirectoryInfo(folder).GetFiles(DumpPrefix + "*.dmp").OrderByDescending(f => f.LastWriteTimeUtc).Skip(DumpsKept))
        {
            old.Delete();
        }
    }

    /// <summary>Kills this process from native code, as a driver's fault would: the crash test's "native" kind.</summary>
    public static void Fault()
    {
        // A write through a null pointer inside the C library: a hardware fault outside managed code, which no handler survives.
        _ = memset(IntPtr.Zero, 0, 64);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "memset")]
    private static extern IntPtr memset(IntPtr destination, int value, nuint count);
}
