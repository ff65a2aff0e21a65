namespace Qentor.Engine;

/// <summary>
/// Moves the files an earlier build kept in one folder to where each kind belongs now. Nothing is lost
/// if the process ends at any point: a file is copied to a part file beside its new place, flushed, and
/// renamed into it, and only then is the old one deleted; the next run finishes what was left (a new
/// file equal to the old one means the old one only waited to be deleted). A whole folder whose new
/// place does not exist yet is renamed in one step where the file system allows it.
/// </summary>
public static class UserDataMove
{
    /// <summary>How a part file's name ends; one left by an ended run is deleted by the next.</summary>
    public const string PartSuffix = ".qentor-move";

    /// <summary>Moves every legacy sub-folder of <paramref name="folders"/> to its kind's folder; gives the number of files moved.</summary>
    public static int MoveLegacy(UserFolders folders)
    {
        if (folders.Legacy is null)
        {
            return 0;
        }
        int moved = 0;
        foreach (var (name, kind) in UserFolders.LegacyContents)
        {
            string from = Path.Combine(folders.Legacy, name);
            string to = Path.Combine(folders[kind], name);
            if (Path.GetFullPath(from) == Path.GetFullPath(to) || !Directory.Exists(from))
            {
                continue;
            }
            int n = MoveFolder(from, to);
            if (n > 0)
            {
                Log.Info($"Moved {n} file(s) from {from} to {to}.");
            }
            moved += n;
        }
        return moved;
    }

    /// <summary>Moves what folder <paramref name="from"/> holds into folder <paramref name="to"/>, then removes it if it is left empty.</summary>
    public static int MoveFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return 0;
        }
        if (!Directory.Exists(to) && TryRename(from, to, out int count))
        {
            return count;
        }
        int moved = 0;
        try
        {
            CreatePrivateDirectory(to);
            foreach (string part in Directory.GetFiles(to, "*" + PartSuffix))
            {
                File.Delete(part);
            }
            foreach (string file in Directory.GetFiles(from))
            {
                try
                {
                    MoveFile(file, Path.Combine(to, Path.GetFileName(file)));
                    moved++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"{file} could not be moved to {to} ({e.Message}); it stays where it is and is moved on a later run.");
                }
            }
            foreach (string sub in Directory.GetDirectories(from))
            {
                moved += MoveFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The files in {from} could not be moved to {to} ({e.Message}); they stay where they are and are moved on a later run.");
        }
        try
        {
            if (!Directory.EnumerateFileSystemEntries(from).Any())
            {
                Directory.Delete(from);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return moved;
    }

    /// <summary>
    /// Moves one file, keeping it whole: when <paramref name="to"/> holds other contents the file takes a
    /// free name beside it ("qentor.log" as "qentor.moved.log"), so neither is lost. When it cannot be
    /// moved it throws and the file stays where it was.
    /// </summary>
    public static void MoveFile(string from, string to)
    {
        string folder = Path.GetDirectoryName(to)!;
        string target = to;
        for (int n = 1; File.Exists(target); n++)
        {
            if (SameContents(from, target))
            {
                File.Delete(from);
                return;
            }
            string suffix = n == 1 ? ".moved" : $".moved-{n}";
            target = Path.Combine(folder, Path.GetFileNameWithoutExtension(to) + suffix + Path.GetExtension(to));
        }
        string part = Path.Combine(folder, $".{Path.GetFileName(to)}.{Guid.NewGuid():N}{PartSuffix}");
        try
        {
            File.Copy(from, part);
            using (var stream = new FileStream(part, FileMode.Open, FileAccess.ReadWrite))
            {
                stream.Flush(flushToDisk: true);
            }
            File.SetLastWriteTimeUtc(part, File.GetLastWriteTimeUtc(from));
            File.Move(part, target, overwrite: false);
        }
        finally
        {
            if (File.Exists(part))
            {
                File.Delete(part);
            }
        }
        File.Delete(from);
    }

    // A rename keeps everything in one step; across file systems it fails and the files are copied instead.
    private static bool TryRename(string from, string to, out int count)
    {
        count = Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories).Count();
        try
        {
            CreatePrivateDirectory(Path.GetDirectoryName(Path.GetFullPath(to))!);
            Directory.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Creates a folder and the missing ones above it readable by the player alone, as the XDG rules ask of folders a program creates.</summary>
    public static void CreatePrivateDirectory(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool SameContents(string a, string b)
    {
        using var x = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var y = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (x.Length != y.Length)
        {
            return false;
        }
        var bufferX = new byte[81920];
        var bufferY = new byte[81920];
        while (true)
        {
            int read = x.ReadAtLeast(bufferX, bufferX.Length, throwOnEndOfStream: false);
            if (read == 0)
            {
                return true;
            }
            y.ReadExactly(bufferY, 0, read);
            if (!bufferX.AsSpan(0, read).SequenceEqual(bufferY.AsSpan(0, read)))
            {
                return false;
            }
        }
    }
}
