/*
 * Checks the version line and the log file that opens with it. Each test gets its own data folder,
 * set before GameLog.Start because the log's path is built from it, and Dispose stops the log
 * before removing the folder. The log is covered in three states: writing to its file, unable to
 * make its folder, and switched off by an environment variable. Git and ReadShared supply the
 * outside view, the checkout's head and the file as another reader sees it.
 */
using System.Diagnostics;
using Qentor.Desktop.Shipping;
using Qentor.Engine;

namespace Qentor.Desktop.Tests.Shipping;

public sealed class GameLogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-gamelog-" + Guid.NewGuid().ToString("N"));

    public GameLogTests() => UserData.SetDirectory(dir);

    public void Dispose()
    {
        GameLog.Stop();
        UserData.SetDirectory(null);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void VersionOption_PrintsTheBuildLine()
    {
        // The command writes to this writer through its invocation settings, so the console need
        // not be redirected.
        var output = new StringWriter();
        int code = Program.BuildCommand().Parse(["--version"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        Assert.Equal(BuildInfo.Line, output.ToString().Trim());
        Assert.StartsWith($"Qentor {typeof(BuildInfo).Assembly.GetName().Version!.ToString(3)} (", BuildInfo.Line);
    }

    [Fact]
    public void Commit_IsTheCheckoutsHead()
    {
        // Twelve digits are asked for because the comparison below is exact; a build that
        // shortened the hash to another length would fail it.
        string? head = Git("rev-parse --short=12 HEAD");
        if (head is null)
        {
            Assert.Null(BuildInfo.Commit);
            Assert.Contains("built outside git", BuildInfo.Line);
            return;
        }
        Assert.NotNull(BuildInfo.Commit);
        // A tree with uncommitted changes is built as "<head>-modified".
        Assert.Equal(head, BuildInfo.Commit.Split('-')[0]);
    }

    [Fact]
    public void Start_OpensTheFileWithTheVersionLine_AndWritesEachLineAsItIsLogged()
    {
        GameLog.Start();
        Log.Info("first line of play");
        string path = Path.Combine(dir, "logs", "qentor.log");
        Assert.Equal(path, GameLog.FilePath);
        // Read while the game still runs: nothing waits for the end of the run.
        string[] lines = ReadShared(path);
        Assert.EndsWith("[Info] " + BuildInfo.Line, lines[0]);
        Assert.EndsWith("[Info] first line of play", lines[^1]);
        Assert.Contains(GameLog.Recent.Lines, l => l.EndsWith("first line of play", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_WhenTheDataFolderCannotBeUsed_LogsToStandardErrorOnly()
    {
        Directory.CreateDirectory(dir);
        // A file already has the name the folder needs, so the folder can't be made.
        File.WriteAllText(Path.Combine(dir, "logs"), "a file where the folder should be");
        GameLog.Start();
        Assert.Null(GameLog.FilePath);
        Log.Info("still logged");
        Assert.Contains(GameLog.Recent.Lines, l => l.Contains("No log file this run", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_WithTheFileTurnedOff_LeavesTheFolderAlone()
    {
        Directory.CreateDirectory(Path.Combine(dir, "logs"));
        // Stands for an earlier log. Opening, clearing or renaming it would change its text or the
        // list of files, and both are checked below.
        File.WriteAllText(Path.Combine(dir, "logs", "qentor.log"), "the player's last run");
        Environment.SetEnvironmentVariable(GameLog.FileVariable, "off");
        try
        {
            GameLog.Start();
        }
        finally
        {
            // The variable belongs to the whole process; null removes it, so that later tests log
            // to a file again.
            Environment.SetEnvironmentVariable(GameLog.FileVariable, null);
        }
        Assert.Null(GameLog.FilePath);
        Assert.Equal(new[] { "qentor.log" }, Directory.GetFiles(Path.Combine(dir, "logs")).Select(Path.GetFileName));
        Assert.Equal("the player's last run", File.ReadAllText(Path.Combine(dir, "logs", "qentor.log")));
    }

    private static string[] ReadShared(string path)
    {
        // The log still has this file open for writing. On Windows an open that does not share
        // write access would be refused.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Null means there is no answer: git is not installed (starting it throws Win32Exception), it
    /// exits with an error, as it does outside a repository, or it prints nothing.
    /// </summary>
    private static string? Git(string arguments)
    {
        try
        {
            var info = new ProcessStartInfo("git", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            using var git = Process.Start(info)!;
            // Reads to the end before waiting, since git could block on a full output pipe.
            string output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
