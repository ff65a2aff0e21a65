namespace Qentor.Engine;

/// <summary>Keeps a folder of log files to the last few runs: name.log is this run, name.1.log the one before, and so on.</summary>
public static class LogFiles
{
    /// <summary>The file of the run <paramref name="age"/> runs back (0 is the current one).</summary>
    public static string PathOf(string directory, string name, int age)
        => Path.Combine(directory, age == 0 ? name + ".log" : $"{name}.{age}.log");

    /// <summary>
    /// Makes room for a new run: the oldest of <paramref name="keep"/> runs is deleted and each
    /// other file moves one age back, so after the new run's file is opened there are at most
    /// <paramref name="keep"/>. A file that cannot be moved (held by another program) stays where
    /// it is; the new run then appends to it rather than failing.
    /// </summary>
    public static void Rotate(string directory, string name, int keep)
    {
        if (keep < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(keep), keep, "At least the current run is kept.");
        }
        Directory.CreateDirectory(directory);
        for (int age = keep - 1; age >= 0; age--)
        {
            string from = PathOf(directory, name, age);
            if (!File.Exists(from))
            {
                continue;
            }
            try
            {
                if (age == keep - 1)
                {
                    File.Delete(from);
                }
                else
                {
                    File.Move(from, PathOf(directory, name, age + 1), overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Log file {from} could not be rotated: {e.Message}");
            }
        }
    }
}
