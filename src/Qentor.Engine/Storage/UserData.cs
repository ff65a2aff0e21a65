namespace Qentor.Engine;

/// <summary>
/// Where the game keeps files of its own: with the QENTOR_DATA_DIR variable all of them in that one
/// folder; otherwise each kind where the platform keeps it (<see cref="UserFolders"/>). The first folder
/// asked for in a run moves what an earlier build kept in the old place (<see cref="UserDataMove"/>).
/// </summary>
public static class UserData
{
    public const string Variable = "QENTOR_DATA_DIR";

    private static readonly object MoveGate = new();
    private static string? overrideDirectory;
    private static UserFolders? platformFolders;
    private static bool legacyMoved;

    /// <summary>The preferences' folder, created on first use.</summary>
    public static string Directory => DirectoryOf(UserFolderKind.Config);

    /// <summary>Where the preferences' folder is, without creating it.</summary>
    public static string IntendedDirectory => IntendedDirectoryOf(UserFolderKind.Config);

    /// <summary>The folder of one kind of file, created on first use.</summary>
    public static string DirectoryOf(UserFolderKind kind)
    {
        string? single = SingleDirectory;
        if (single is not null)
        {
            System.IO.Directory.CreateDirectory(single);
            return single;
        }
        var folders = PlatformFolders;
        MoveLegacyOnce(folders);
        string dir = folders[kind];
        if (!System.IO.Directory.Exists(dir))
        {
            UserDataMove.CreatePrivateDirectory(dir);
        }
        return dir;
    }

    /// <summary>Where the folder of one kind of file is, without creating it.</summary>
    public static string IntendedDirectoryOf(UserFolderKind kind) => SingleDirectory ?? PlatformFolders[kind];

    /// <summary>Points the data folder somewhere else (tests, tools), every kind of file in it; null goes back to the default.</summary>
    public static void SetDirectory(string? directory) => overrideDirectory = directory;

    private static string? SingleDirectory
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable(Variable);
            return overrideDirectory ?? (string.IsNullOrEmpty(env) ? null : env);
        }
    }

    private static UserFolders PlatformFolders => platformFolders ??= UserFolders.ForThisProcess();

    // Before any folder of the new layout is handed out, so that no file is written there that an old one would collide with.
    private static void MoveLegacyOnce(UserFolders folders)
    {
        lock (MoveGate)
        {
            if (legacyMoved)
            {
                return;
            }
            legacyMoved = true;
            try
            {
                UserDataMove.MoveLegacy(folders);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Files of an earlier build in {folders.Legacy} could not be moved ({e.Message}); they stay there.");
            }
        }
    }

    /// <summary>
    /// Writes a file so that a crash mid-write never leaves it broken: a temporary file of a name no
    /// other writer uses is written and flushed, then renamed over the target; on failure it is removed.
    /// </summary>
    public static void WriteAtomically(string path, string contents)
    {
        string temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(contents);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
