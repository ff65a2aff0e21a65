/*
 * Starts the built game as a child process, makes it crash in native code and checks what is left
 * behind. The process has to be a separate one because the fault ends it. The exit code, the
 * report, the dump and the last line on standard error must agree with each other on the signal
 * and the file paths.
 */
using System.Diagnostics;
using Qentor.Desktop.Shipping;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>A fault in native code, which kills the process by a signal: the guard still leaves a report and the runtime's dump.</summary>
public sealed class NativeCrashTests : IDisposable
{
    /// <summary>
    /// Working directory and data folder of the child, so its logs and dumps go away with the test.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-native-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public async Task NativeFault_LeavesADumpAndAReportNamingIt_AndExitsWithTheCrashCode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "qentor.dll"), "sim", "--matches", "10000", "--jobs", "1", "--crash-test", "native" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QENTOR_DATA_DIR"] = dir.FullName;
        // Settings inherited from the test run would let the child skip or change its own crash
        // set-up.
        info.Environment.Remove(NativeCrashGuard.Variable);
        info.Environment.Remove("DOTNET_DbgEnableMiniDump");
        using var process = Process.Start(info)!;
        // Both pipes are drained while waiting; a full one would block the child until the limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("qentor did not end within two minutes of a native crash test");
            }
        }
        await stdout;

        Assert.Equal(CrashReporter.ExitCode, process.ExitCode);
        string logs = Path.Combine(dir.FullName, "logs");
        string report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        string dump = Assert.Single(Directory.GetFiles(logs, "native-*.dmp"));
        Assert.True(new FileInfo(dump).Length > 0);
        string text = File.ReadAllText(report);
        Assert.Contains("Native fault: SIGSEGV", text);
        Assert.Contains("Dump: " + dump, text);
        Assert.Contains(BuildInfo.Line, text);
        // Other output may come before it, so only the last line is held to the guard's wording.
        string last = (await stderr).TrimEnd().Split('\n')[^1];
        Assert.StartsWith("qentor: crashed (native fault, SIGSEGV)", last);
        Assert.Contains(report, last);
        Assert.Contains(dump, last);
    }
}
