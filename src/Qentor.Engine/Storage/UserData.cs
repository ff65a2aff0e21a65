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
            string? env = Environment.GetEnvironmentVariable(Variable);
            string dir = overrideDirectory
                ?? (string.IsNullOrEmpty(env)
                    ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Qentor")
                    : env);
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Points the data folder somewhere else (tests, tools); null goes back to the default.</summary>
    public static void SetDirectory(string? directory) => overrideDirectory = directory;

    /// <summary>Writes a file so that a crash mid-write never leaves it broken: a temporary file is written and flushed, then renamed over the target.</summary>
    public static void WriteAtomically(string path, string contents)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(contents);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
