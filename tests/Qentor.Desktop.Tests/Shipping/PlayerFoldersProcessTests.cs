/*
 * Runs the built game as a child process with HOME pointing into a temporary folder, then inspects
 * the files it created. A test lays out the home folder as a player would have it, calls Run and
 * looks at the state folder, the old configuration folder and the working directory. One test
 * starts no process and compares the folder names used by the game with the list that the move of
 * old files works from.
 */
using System.Diagnostics;
using Qentor.Desktop.Shipping;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The built executable on a fresh account (a home of its own, no XDG variables, no data folder set): where its files land.</summary>
public sealed class PlayerFoldersProcessTests : IDisposable
{
    /// <summary>
    /// Only a path: each test creates the folders it needs, since whether they exist beforehand is
    /// part of the case. Dispose therefore checks before it deletes.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "qentor-account-" + Guid.NewGuid().ToString("N"));

    private string Home => Path.Combine(root, "home");

    private string WorkingDirectory => Path.Combine(root, "cwd");

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void FreshAccount_LogsInTheStateFolder_NothingInTheCurrentDirectory()
    {
        // No ~/.config at all: .NET then gives "" for the application-data folder.
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(WorkingDirectory);

        Assert.Equal(0, Run("check"));

        string log = Path.Combine(Home, ".local", "state", "Qentor", GameLog.FolderName, "qentor.log");
        // The build line has to be the first one in the log; a time or other prefix may stand
        // before it.
        Assert.EndsWith("[Info] " + BuildInfo.Line, File.ReadAllLines(log)[0]);
        // The child runs in this folder, so a file opened by a relative path would appear here.
        Assert.Empty(Directory.GetFileSystemEntries(WorkingDirectory));
        AssertPrivate(Path.Combine(Home, ".local", "state", "Qentor"));
    }

    [Fact]
    public void EarlierBuildsLogs_AreMovedOnce_AndRotatedWithThisRunsLog()
    {
        string oldLogs = Path.Combine(Home, ".config", "Qentor", GameLog.FolderName);
        Directory.CreateDirectory(oldLogs);
        File.WriteAllText(Path.Combine(oldLogs, "qentor.log"), "earlier build\n");
        // Not a log: it must stay in .config while the logs beside it move.
        File.WriteAllText(Path.Combine(Home, ".config", "Qentor", "prefs.json"), "{}");
        Directory.CreateDirectory(WorkingDirectory);

        Assert.Equal(0, Run("check"));

        string logs = Path.Combine(Home, ".local", "state", "Qentor", GameLog.FolderName);
        // The moved log counts as the previous run. The new run takes the name qentor.log and
        // shifts it to qentor.1.log.
        Assert.Equal("earlier build\n", File.ReadAllText(Path.Combine(logs, "qentor.1.log")));
        Assert.True(File.Exists(Path.Combine(logs, "qentor.log")));
        Assert.False(Directory.Exists(oldLogs));
        Assert.True(File.Exists(Path.Combine(Home, ".config", "Qentor", "prefs.json")));
        AssertPrivate(Path.Combine(Home, ".local", "state", "Qentor"));
    }

    [Fact]
    public void FolderNames_AreTheOnesTheMoveKnows()
    {
        // The comparison includes the order and the kind of folder, so renaming a folder constant
        // without changing the move's list fails here.
        Assert.Equal(
            [(GameLog.FolderName, UserFolderKind.State), (ScreenshotFolder.FolderName, UserFolderKind.Data), (ReplayFiles.FolderName, UserFolderKind.Data)],
            UserFolders.LegacyContents);
    }

    // Folders the game creates for the player are the player's alone.
    private static void AssertPrivate(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Mode 700, compared for equality: a single bit for group or others fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    /// <summary>
    /// Returns only 0, because a timeout or another exit code fails inside with the child's error
    /// output.
    /// </summary>
    private int Run(params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = WorkingDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qentor.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["HOME"] = Home;
        // Each of these could send files elsewhere than under Home, so values from the developer's
        // own session are taken out.
        foreach (string variable in new[] { UserData.Variable, GameLog.FileVariable, "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_DATA_HOME" })
        {
            info.Environment.Remove(variable);
        }
        using var process = Process.Start(info)!;
        // Reading both streams during the wait keeps the child from blocking on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("qentor did not end within two minutes");
        }
        Assert.True(process.ExitCode == 0, $"qentor {string.Join(' ', args)} exited {process.ExitCode}: {stderr.Result}");
        return process.ExitCode;
    }
}
