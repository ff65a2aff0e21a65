/*
 * Exercises the preferences store against real files in a temporary folder: broken content, paths
 * that cannot be written, and settings held for a while. The constructor and Dispose switch the
 * static user data folder and reload, so the tests share no stored values. Most tests prepare the
 * preferences path, call Reload, read a value with a default that shows whether the file was used,
 * and then look at what is left in the folder and in the log.
 */
namespace Qentor.Engine.Tests.Storage;

/// <summary>Preferences survive broken files and unusable folders: nothing is lost, the game plays on with defaults.</summary>
public sealed class PlayerPrefsTests : RuntimeTest
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-prefs-");

    public PlayerPrefsTests()
    {
        // The folder changes before the reload, so values are next read from the new folder and
        // not from the one before.
        UserData.SetDirectory(dir.FullName);
        PlayerPrefs.Reload();
    }

    public override void Dispose()
    {
        // The static store leaves the folder before it is deleted; otherwise later reads and saves
        // would still point at a path that is gone.
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        dir.Delete(recursive: true);
        base.Dispose();
    }

    private string Prefs => Path.Combine(dir.FullName, PlayerPrefs.FileName);

    // Watching a replay stored the recorded player's settings as the watcher's own.
    [Fact]
    public void Hold_WritesNothing_AndPutsEveryValueBack_NamingTheSettingsItRestored()
    {
        UserSettings.LookSensitivity = 1.5f;
        UserSettings.FieldOfView = null;
        UserSettings.Save();
        // Taken after the save, this text is the reference for both later comparisons: during the
        // hold and after it.
        string file = File.ReadAllText(Prefs);
        var told = new List<string>();
        void Heard(string key) => told.Add(key);
        UserSettings.Changed += Heard;
        try
        {
            using (UserSettings.Hold())
            {
                UserSettings.LookSensitivity = 4f;
                UserSettings.FieldOfView = 90f;
                // This key did not exist before the hold, so putting values back must remove it,
                // not just reset it.
                PlayerPrefs.SetInt("hint.read", 1);
                UserSettings.Save();
                Assert.Equal(file, File.ReadAllText(Prefs));
                // Drops the notifications raised by the assignments above, so the list holds only
                // what the end of the hold reports.
                told.Clear();
            }
        }
        finally
        {
            UserSettings.Changed -= Heard;
        }
        Assert.Equal((1.5f, (float?)null, false), (UserSettings.LookSensitivity, UserSettings.FieldOfView, PlayerPrefs.HasKey("hint.read")));
        // Sorted because the order of the notifications is not checked; the plain preference
        // "hint.read" is not among them.
        Assert.Equal(["fieldOfView", "lookSensitivity"], told.Order(StringComparer.Ordinal));
        UserSettings.Save();
        Assert.Equal(file, File.ReadAllText(Prefs));
    }

    [Fact]
    public void CorruptFiles_InTheSameMoment_AreEachKeptUnderTheirOwnName()
    {
        // Three ways to be unusable: not JSON, JSON with an array at the root, and a text where an
        // integer belongs.
        string[] broken = ["{ not json", "[1, 2]", "{\"ints\": {\"a\": \"x\"}}"];
        foreach (var text in broken)
        {
            File.WriteAllText(Prefs, text);
            PlayerPrefs.Reload();
            Assert.Equal(7, PlayerPrefs.GetInt("a", 7));
        }
        var copies = dir.GetFiles(PlayerPrefs.FileName + ".corrupt-*").Select(f => File.ReadAllText(f.FullName)).Order().ToList();
        // Had two copies shared a name, one text would be missing here; sorting makes the order of
        // the files irrelevant.
        Assert.Equal(broken.Order().ToList(), copies);
    }

    [Fact]
    public void Save_ThatFails_LeavesNoTemporaryFile_AndTheOldFileWhole()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        string saved = File.ReadAllText(Prefs);
        // Two failures: the parent folder does not exist, then the target path is itself a folder.
        Assert.ThrowsAny<IOException>(() => UserData.WriteAtomically(Path.Combine(dir.FullName, "missing", PlayerPrefs.FileName), "{}"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "taken"));
        Assert.ThrowsAny<IOException>(() => UserData.WriteAtomically(Path.Combine(dir.FullName, "taken"), "{}"));
        Assert.Equal(saved, File.ReadAllText(Prefs));
        // GetFiles leaves out the folder "taken", so any extra name would be a leftover temporary
        // file.
        Assert.Equal([PlayerPrefs.FileName], dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void UnusableDataFolder_IsOneWarning_AndTheGamePlaysOnWithDefaults()
    {
        // A folder under a plain file can never be created, whoever runs the game (root ignores read-only modes).
        string file = Path.Combine(dir.FullName, "plain-file");
        File.WriteAllText(file, string.Empty);
        UserData.SetDirectory(Path.Combine(file, "Qentor"));
        PlayerPrefs.Reload();

        Assert.Equal(5, PlayerPrefs.GetInt("a", 5));
        PlayerPrefs.SetInt("a", 1);
        // Saving twice shows that repeated failures add no second warning; the value set above
        // still reads back from memory.
        PlayerPrefs.Save();
        PlayerPrefs.Save();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));

        var warnings = LogLines.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Equal(LogLevel.Warning, warnings[0].Level);
        // Stack trace lines in .NET begin with "   at ", so the warning must carry a message
        // without a trace.
        Assert.DoesNotContain("   at ", warnings[0].Message);
    }

    [Qentor.Tests.PipesFact]
    public void PreferencesFile_ThatIsNoUsableFile_IsMovedAside_WithOneWarning_AndDefaults()
    {
        var kinds = new (string Name, Action Make)[]
        {
            ("a named pipe", () => Qentor.Tests.NonRegularFiles.MakeFifo(Prefs)),
            ("a device", () => File.CreateSymbolicLink(Prefs, "/dev/zero")),
            ("a folder", () => Directory.CreateDirectory(Prefs)),
            ("the key 'player.name' is given twice", () => File.WriteAllText(Prefs, "{\"strings\":{\"player.name\":\"A\",\n\"player.name\":\"B\"}}")),
        };
        foreach (var (name, make) in kinds)
        {
            make();
            PlayerPrefs.Reload();
            // Cleared after Reload, so the one warning counted below has to come from the read
            // that follows.
            LogLines.Clear();
            // Opening a pipe without a writer can block and /dev/zero never ends, so the read gets
            // 20 seconds on another thread.
            var read = Task.Run(() => PlayerPrefs.GetString("player.name", "default"));
            Assert.True(read.Wait(TimeSpan.FromSeconds(20)), $"reading {name} returned");
            Assert.Equal("default", read.Result);
            var warning = Assert.Single(LogLines.Lines, l => l.Level >= LogLevel.Warning);
            Assert.Contains(name, warning.Message);
            // File.Exists is false for a folder, so both checks are needed to show that the path
            // is free.
            Assert.False(File.Exists(Prefs) || Directory.Exists(Prefs), $"{name} was moved aside");

            PlayerPrefs.SetString("player.name", "C");
            PlayerPrefs.Save();
            Assert.Contains("\"C\"", File.ReadAllText(Prefs));
            // Frees the path for the next kind, which could not be created over an existing file.
            File.Delete(Prefs);
        }
        // Counts file system entries, not just files, because one of the four moved aside is a
        // folder.
        Assert.Equal(kinds.Length, dir.GetFileSystemInfos(PlayerPrefs.FileName + ".corrupt-*").Length);
    }
}
