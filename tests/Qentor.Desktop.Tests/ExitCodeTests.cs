/*
 * Runs the built qentor.dll as a child process with each row's arguments, then compares its exit
 * code and the start of its first non-empty line of standard error. Fill puts the test's temp
 * folder in place of {0} in both the arguments and the expected text. The child works in that
 * folder, keeps its data there and sees no DISPLAY, so a row that gets as far as opening a window
 * ends with the display error.
 */
using System.Diagnostics;

namespace Qentor.Desktop.Tests;

/// <summary>The built executable's exit for each kind of failure: 2 for a bad command line, 1 for bad content or files (crashes, 70, are in the crash tests).</summary>
public sealed class ExitCodeTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-exit-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Each row holds the exit code, the expected start of the message, then the arguments. Since
    /// only the start is compared, rows ending in a colon or semicolon leave the rest open. The two
    /// bad --matches rows differ because 'abc' is no number, while 99999999999 is a whole number
    /// beyond 2147483647.
    /// </summary>
    [Theory]
    [InlineData(2, "qentor: Unrecognized command or argument '--bogus'.", "--bogus")]
    [InlineData(2, "qentor: Option '--out' is required.", "shot", "--seconds", "1")]
    [InlineData(2, "qentor: --matches expects a whole number, got 'abc'.", "sim", "--matches", "abc")]
    [InlineData(2, "qentor: --matches expects a whole number from -2147483648 to 2147483647, got '99999999999'.", "sim", "--matches", "99999999999")]
    [InlineData(2, "qentor: --seconds expects a number such as 2 or 0.5, got 'two'.", "shot", "--seconds", "two", "--out", "{0}/x.png")]
    [InlineData(2, "qentor: --fps expects a number such as 2 or 0.5, got 'NaN'.", "replay", "{0}/none.qreplay", "--fps", "NaN")]
    [InlineData(2, "qentor: --scene 'game' is no scene; the scenes are Game, Start, Lobby, Result, Soldiers, SoldiersNear, Impacts, FirstPerson.", "--scene", "game")]
    [InlineData(2, "qentor: --scene 'Nowhere' is no scene;", "shot", "--scene", "Nowhere", "--out", "{0}/x.png")]
    [InlineData(2, "qentor: --matches must be from 1 to 1000000, got 0.", "sim", "--matches", "0")]
    [InlineData(2, "qentor: --frame-cap must be 0 or more, got -1.", "--frame-cap", "-1")]
    [InlineData(2, "qentor: --level 'moon' names no level;", "sim", "--level", "moon")]
    [InlineData(2, "qentor: --quality must be Low, Medium or High, got 'ultra'.", "shot", "--quality", "ultra", "--out", "{0}/x.png")]
    [InlineData(2, "qentor: Required argument 'file' missing for command: 'replay'.", "replay")]
    [InlineData(1, "qentor: Cannot read the replay {0}/none.qreplay:", "replay", "{0}/none.qreplay")]
    [InlineData(1, "qentor: {0}/garbage.qreplay is not a Qentor replay", "replay", "{0}/garbage.qreplay")]
    [InlineData(1, "qentor: sim-report: the file '{0}/none.jsonl' does not exist.", "sim-report", "{0}/none.jsonl", "--out", "{0}/report")]
    [InlineData(1, "qentor: sim-report: {0}/garbage.qreplay:1 is not a result of qentor sim --json", "sim-report", "{0}/garbage.qreplay", "--out", "{0}/report")]
    [InlineData(1, "qentor: --out: the folder '{0}/missing' does not exist.", "shot", "--out", "{0}/missing/x.png")]
    [InlineData(1, "qentor: the window cannot open: there is no X display", "shot", "--seconds", "0", "--out", "{0}/x.png")]
    [InlineData(1, "qentor: the window cannot open: there is no X display", "shot", "--overview", "--out", "{0}/x.png")]
    public void Exit_AndFirstLineOfStandardError(int code, string firstLine, params string[] args)
    {
        // Written for every row, though just the garbage.qreplay rows name it. The none.* files
        // and the missing folder are never created, which is what makes their rows fail.
        File.WriteAllText(Path.Combine(dir.FullName, "garbage.qreplay"), "not a replay\n");
        string Fill(string s) => s.Replace("{0}", dir.FullName, StringComparison.Ordinal);
        var (exit, stderr) = Run(args.Select(Fill).ToArray());
        // A child that writes nothing to standard error fails here on the index, before the exit
        // code is compared.
        string first = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.StartsWith(Fill(firstLine), first);
        Assert.Equal(code, exit);
    }

    private (int Code, string Stderr) Run(string[] args)
    {
        // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the child runs on the
        // same host as the tests; otherwise dotnet is looked up on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = dir.FullName };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qentor.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QENTOR_DATA_DIR"] = Path.Combine(dir.FullName, "data");
        // No window may open: a usage error must be found before one would.
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        // Closing the input gives end of file at once, so a child that reads it cannot wait for
        // keys.
        process.StandardInput.Close();
        // Both pipes are read while the child runs, even though the standard output is not used: a
        // child that fills a pipe nobody empties blocks in its write and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"qentor {string.Join(' ', args)} did not end within two minutes");
        }
        return (process.ExitCode, stderr.Result);
    }
}
