/*
 * Runs the built program as a child process whose data folder is a temporary directory, so a
 * damaged prefs.json can be put there. The test crosses two kinds of broken file with three
 * command lines and wants exit code 0 and some output each time.
 */
using System.Diagnostics;
using Qentor.Tests;

namespace Qentor.Desktop.Tests;

/// <summary>Preferences are read by the verbs that need them, after the command line: a broken file never stops the version, the help or a sim.</summary>
public sealed class PreferencesAtStartTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("qentor-prefs-start-");

    public void Dispose() => data.Delete(recursive: true);

    private (int Code, string Output, string Error) Qentor(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["QENTOR_DATA_DIR"] = data.FullName;
        start.Environment["QENTOR_LOG_FILE"] = "off";
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs. Waiting first could hang, since a child
        // that fills a pipe's buffer blocks until someone reads it.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A child stuck on the preferences file would never exit, so the limit turns a hang into a
        // failure.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"qentor {string.Join(' ', args)} did not finish");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    [PipesFact]
    public void BrokenPreferences_StopNeitherTheVersionNorTheHelpNorASim()
    {
        string prefs = Path.Combine(data.FullName, "prefs.json");
        // One file repeats a key within an object; the other is a named pipe, where a plain open
        // for reading waits for a writer.
        foreach (var make in new Action[]
        {
            () => File.WriteAllText(prefs, "{\"strings\":{\"player.name\":\"A\",\"player.name\":\"B\"}}"),
            () => NonRegularFiles.MakeFifo(prefs),
        })
        {
            make();
            foreach (var args in new[] { new[] { "--version" }, new[] { "--help" }, new[] { "sim", "--matches", "1", "--jobs", "1" } })
            {
                var (code, output, error) = Qentor(args);
                Assert.True(code == 0, $"{string.Join(' ', args)} exited {code}: {error}");
                Assert.NotEmpty(output);
            }
            // Frees the path, as a fifo cannot be made where a file already stands.
            File.Delete(prefs);
        }
    }
}
