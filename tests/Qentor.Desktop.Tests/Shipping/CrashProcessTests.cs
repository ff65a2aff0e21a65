/*
 * Starts the built program as a child process and judges it from outside, by exit code, standard
 * error and the files it leaves in a data folder made for the test. Run is the path for both
 * tests: it points the child at that folder through an environment variable, drains its output and
 * limits how long it may take. One test expects a crash code with a report and a log, the other a
 * plain refusal with exit code 1 and no report.
 */
using System.Diagnostics;
using Qentor.Desktop.Shipping;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The built executable, run as a player's process: what a real crash leaves behind.</summary>
public sealed class CrashProcessTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder appears when a test or the child creates it, which is
    /// why Dispose looks for it first.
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
    [InlineData("routine", "an exception in a routine")]
    [InlineData("handover", "an exception in an action handed over to the main thread")]
    public void HeadlessCrash_ExitsWithTheCrashCode_AndLeavesAReportBesideALogThatOpensWithTheVersion(string where, string message)
    {
        var (code, stderr) = Run("sim", "--matches", "10000", "--crash-test", where);
        Assert.Equal(CrashReporter.ExitCode, code);
        string logs = Path.Combine(dir, "logs");
        // Single both checks that there is exactly one report and hands back its path.
        string report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        // The last line of standard error says where the report is.
        string last = stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("qentor: crashed (InvalidOperationException: Crash test: " + message, last);
        Assert.EndsWith(report, last.TrimEnd());
        string text = File.ReadAllText(report);
        Assert.Contains("Crash test: " + message, text);
        Assert.Contains("Scene: Game", text);
        string[] log = File.ReadAllLines(Path.Combine(logs, "qentor.log"));
        Assert.EndsWith("[Info] " + BuildInfo.Line, log[0]);
        Assert.Contains(log, l => l.Contains("[Exception] System.InvalidOperationException: Crash test: " + message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value of a row is the option the error must name and the rest is the command line.
    /// The last row gives option "--record" and runs "sim --matches 1 --record" with the blocked
    /// folder in place of {0}.
    /// </summary>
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
        // Format runs over each argument; those without {0} come through unchanged.
        var (code, stderr) = Run(args.Select(a => string.Format(System.Globalization.CultureInfo.InvariantCulture, a, folder)).ToArray());
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("qentor: ", StringComparison.Ordinal));
        Assert.StartsWith($"qentor: {option} '{folder}': ", line);
        string logs = Path.Combine(dir, "logs");
        // A run without a crash may leave no logs folder at all, and GetFiles throws on a missing
        // one.
        Assert.Empty(Directory.Exists(logs) ? Directory.GetFiles(logs, "crash-*.txt") : []);
    }

    private (int Code, string Stderr) Run(params string[] args)
    {
        // The dotnet command line sets this variable to its own path; without it the host is
        // looked up by name.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qentor.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QENTOR_DATA_DIR"] = dir;
        using var process = Process.Start(info)!;
        // Both streams are drained while the child runs. A child that fills a pipe nobody reads
        // blocks on its next write and never exits.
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
