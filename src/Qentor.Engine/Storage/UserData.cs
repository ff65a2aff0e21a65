namespace Qentor.Engine;

/// <summary>Where the game keeps files of its own: the QENTOR_DATA_DIR variable, else the user's application-data folder.</summary>
public static class UserData
{
    public const string Variable = "QENTOR_DATA_DIR";

    private static string? overrideDirectory;

    /// <summary>The folder, created on first use.</summary>
    public static string Directory
    {
        get
        {
            string dir = IntendedDirectory;
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Where the folder is, without creating it.</summary>
    public static string IntendedDirectory
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable(Variable);
            return overrideDirectory
                ?? (string.IsNullOrEmpty(env)
                    ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Qentor")
                    : env);
        }
    }

    /// <summary>Points the data folder somewhere else (tests, tools); null goes back to the default.</summary>
    public static void SetDirectory(string? directory) => overrideDirectory = directory;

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
