/*
 * Starts qentor.dll in a process of its own, with its data directory pointed at a temporary
 * folder, and judges it by exit code, standard error and the files under logs. Run waits for the
 * process to end and returns its code and error text; Start alone serves the test that must watch
 * a process while it is still playing. Faults are provoked with the --crash-test option or by
 * naming a folder that cannot be made.
 */
using System.Diagnostics;
using Qentor.Desktop.Shipping;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The built executable, run as a player's process: what a real crash leaves behind.</summary>
public sealed class CrashProcessTests : IDisposable
{
    /// <summary>
    /// Only named here, not created. The child process or a test makes it, which is why Dispose
    /// looks before deleting.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-crashproc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("thread", "an exception on another thread")]
    [InlineData("handover", "an exception in an action handed over to the main thread")]
    public void HeadlessCrash_ExitsWithTheCrashCode_AndLeavesAReportBesideALogThatOpensWithTheVersion(string where, string message)
    {
        var (code, stderr) = Run("sim", "--matches", "10000", "--crash-test", where);
        Assert.Equal(CrashReporter.ExitCode, code);
        string logs = Path.Combine(dir, "logs");
        // Single fails on two reports as well as on none, so one crash must not be written up
        // twice.
        string report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        // The last line of standard error says where the report is.
        string last = stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("qentor: crashed (InvalidOperationException: Crash test: " + message, last);
        Assert.EndsWith(report, last.TrimEnd());
        string text = File.ReadAllText(report);
        Assert.Contains("Crash test: " + message, text);
        Assert.Contains("Scene: Game", text);
        string[] log = File.ReadAllLines(Path.Combine(logs, "qentor.log"));
        // The version line must be the very first in the log. EndsWith leaves room for whatever
        // precedes the level on a log line.
        Assert.EndsWith("[Info] " + BuildInfo.Line, log[0]);
        Assert.Contains(log, l => l.Contains("[Exception] System.InvalidOperationException: Crash test: " + message, StringComparison.Ordinal));
    }

    [Fact]
    public void RoutineFault_IsLogged_AndThePlayGoesOn_WithNoCrashReport()
    {
        using var process = Start("sim", "--matches", "10000", "--jobs", "1", "--crash-test", "routine");
        var faultSeen = new ManualResetEventSlim();
        var playedOn = new ManualResetEventSlim();
        // Both handlers are attached before reading begins, since lines that arrive without a
        // handler would be lost. Data is null when the stream ends, which the comparison with true
        // lets pass as no match.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("InvalidOperationException: Crash test: an exception in a routine", StringComparison.Ordinal) == true)
            {
                faultSeen.Set();
            }
        };
        // A whole match ends after the fault: the process neither stopped nor crashed.
        process.OutputDataReceived += (_, e) =>
        {
            // Output from before the fault does not count; only a line that arrives once the fault
            // has been seen shows that play went on.
            if (e.Data is not null && faultSeen.IsSet)
            {
                playedOn.Set();
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Assert.True(faultSeen.Wait(TimeSpan.FromMinutes(1)), "the routine's fault was never logged");
            Assert.True(playedOn.Wait(TimeSpan.FromMinutes(1)), "no match ended after the routine's fault");
            // The message is built even when the assertion holds, and ExitCode throws while a
            // process is running, so it is read only after HasExited says it may be.
            Assert.False(process.HasExited, $"qentor ended with {(process.HasExited ? process.ExitCode : 0)}");
        }
        finally
        {
            // The 10000 matches are not waited for. The process is killed and waited on, so it is
            // gone before its log is read and its folder deleted.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        string logs = Path.Combine(dir, "logs");
        Assert.Empty(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains(File.ReadAllLines(Path.Combine(logs, "qentor.log")),
            l => l.Contains("[Exception] System.InvalidOperationException: Crash test: an exception in a routine", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--out", "sounds", "--out", "{0}")]
    [InlineData("--out", "icon", "--out", "{0}")]
    [InlineData("--record", "sim", "--matches", "1", "--record", "{0}")]
    public void NamedFolderRefused_IsOneLineAndExitOne_WithNoCrashReport(string option, params string[] args)
    {
        // A file where the named folder's parent should be: no system lets a folder be made in it.
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        string folder = Path.Combine(blocker, "inside");
        // Puts the impossible folder in place of {0}; arguments without a placeholder pass through
        // unchanged.
        var (code, stderr) = Run(args.Select(a => string.Format(System.Globalization.CultureInfo.InvariantCulture, a, folder)).ToArray());
        Assert.Equal(1, code);
        // Other lines may appear on standard error, but exactly one may begin with the program's
        // name.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("qentor: ", StringComparison.Ordinal));
        Assert.StartsWith($"qentor: {option} '{folder}': ", line);
        string logs = Path.Combine(dir, "logs");
        // The run may end without making a logs folder, and GetFiles would throw on a missing one.
        Assert.Empty(Directory.Exists(logs) ? Directory.GetFiles(logs, "crash-*.txt") : []);
    }

    private Process Start(params string[] args)
    {
        // The dotnet command line sets this variable for processes it starts, so the child runs on
        // the same host as the tests. Without it, dotnet is looked up on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qentor.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QENTOR_DATA_DIR"] = dir;
        return Process.Start(info)!;
    }

    private (int Code, string Stderr) Run(params string[] args)
    {
        using var process = Start(args);
        // Both streams are drained while the process runs. If one were left unread, its pipe could
        // fill up, block the child and turn a good run into a timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("qentor did not end within two minutes of a crash test");
        }
        return (process.ExitCode, stderr.Result);
    }
}
