namespace Qentor.Engine.Tests.Storage;

/// <summary>Each kind of file in its XDG folder, and the files of an earlier build moved there once, none lost.</summary>
public sealed class UserFoldersTests : IDisposable
{
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("qentor-home-");

    public void Dispose() => home.Delete(recursive: true);

    [Theory]
    // variable value -> folder of that kind under the fake home ("~" stands for it)
    [InlineData(null, null, null, "~/.config/Qentor", "~/.local/state/Qentor", "~/.local/share/Qentor")]
    [InlineData("", "", "", "~/.config/Qentor", "~/.local/state/Qentor", "~/.local/share/Qentor")]
    [InlineData("/x/conf", "/x/state", "/x/data", "/x/conf/Qentor", "/x/state/Qentor", "/x/data/Qentor")]
    // A relative value is invalid by the XDG rules: it would write into the current directory.
    [InlineData("conf", "state", "data", "~/.config/Qentor", "~/.local/state/Qentor", "~/.local/share/Qentor")]
    public void Xdg_EachKindInItsBaseFolder_WithTheDefaultsWhereAVariableIsUnusable(string? config, string? state, string? data, string wantConfig, string wantState, string wantData)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["XDG_DATA_HOME"] = data };
        var folders = UserFolders.ForXdg(v => env.GetValueOrDefault(v), "/home/p");
        string Want(string p) => p.Replace("~", "/home/p", StringComparison.Ordinal).Replace('/', Path.DirectorySeparatorChar);
        Assert.Equal(Want(wantConfig), folders.Config.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(Want(wantState), folders.State.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(Want(wantData), folders.Data.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(folders.Config, folders.Legacy);
    }

    [Fact]
    public void LegacyFiles_MoveToTheirKindsFolders_OnceAndWhole()
    {
        var folders = UserFolders.ForXdg(_ => null, home.FullName);
        var old = new Dictionary<string, string>
        {
            ["prefs.json"] = "{}",
            ["logs/qentor.log"] = "last run",
            ["logs/qentor.1.log"] = "run before",
            ["logs/crash-2026-12-01-42.txt"] = "report",
            ["screenshots/qentor-2026-12-01_10-00-00.png"] = "png",
            ["replays/replay-a.qreplay"] = "replay",
            ["replays/kept/nested.qreplay"] = "nested",
        };
        foreach (var (name, text) in old)
        {
            Write(Path.Combine(folders.Legacy!, name), text);
        }

        Assert.Equal(old.Count - 1, UserDataMove.MoveLegacy(folders));

        Assert.Equal("{}", File.ReadAllText(Path.Combine(folders.Config, "prefs.json")));
        foreach (var (name, text) in old.Where(p => p.Key != "prefs.json"))
        {
            string root = name.StartsWith("logs/", StringComparison.Ordinal) ? folders.State : folders.Data;
            Assert.Equal(text, File.ReadAllText(Path.Combine(root, name)));
        }
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folders.Legacy!).Select(Path.GetFileName));
        Assert.Equal(0, UserDataMove.MoveLegacy(folders));
    }

    [Fact]
    public void InterruptedOrCollidingMove_IsFinishedLater_AndKeepsEveryFile()
    {
        string from = Path.Combine(home.FullName, "old");
        string to = Path.Combine(home.FullName, "new");
        // An earlier run ended after renaming its copy into place but before deleting the old file.
        Write(Path.Combine(from, "done.png"), "same");
        Write(Path.Combine(to, "done.png"), "same");
        // It ended while copying: the part file is cut, the old file whole.
        Write(Path.Combine(from, "cut.qreplay"), "whole replay");
        Write(Path.Combine(to, ".cut.qreplay.0123" + UserDataMove.PartSuffix), "who");
        // A newer run wrote a file of the same name with other contents (and the free name is taken too).
        Write(Path.Combine(from, "qentor.log"), "old run");
        Write(Path.Combine(to, "qentor.log"), "new run");
        Write(Path.Combine(to, "qentor.moved.log"), "moved before");

        UserDataMove.MoveFolder(from, to);

        Assert.False(Directory.Exists(from));
        var now = Directory.GetFiles(to).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["done.png"] = "same",
                ["cut.qreplay"] = "whole replay",
                ["qentor.log"] = "new run",
                ["qentor.moved.log"] = "moved before",
                ["qentor.moved-2.log"] = "old run",
            },
            now);
    }

    [SecondFileSystemFact]
    public void FolderOnAnotherFileSystem_IsCopiedFileByFile()
    {
        // A rename from the memory file system to the temp folder's disk fails: the files are copied.
        var elsewhere = Directory.CreateDirectory(Path.Combine(SecondFileSystemFactAttribute.Folder, "qentor-move-" + Guid.NewGuid().ToString("N")));
        try
        {
            Write(Path.Combine(elsewhere.FullName, "logs", "qentor.log"), "log");
            Write(Path.Combine(elsewhere.FullName, "logs", "sub", "crash.txt"), "crash");
            string to = Path.Combine(home.FullName, "state", "logs");

            Assert.Equal(2, UserDataMove.MoveFolder(Path.Combine(elsewhere.FullName, "logs"), to));

            Assert.Equal("log", File.ReadAllText(Path.Combine(to, "qentor.log")));
            Assert.Equal("crash", File.ReadAllText(Path.Combine(to, "sub", "crash.txt")));
            Assert.Empty(elsewhere.GetFileSystemInfos());
        }
        finally
        {
            elsewhere.Delete(recursive: true);
        }
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
