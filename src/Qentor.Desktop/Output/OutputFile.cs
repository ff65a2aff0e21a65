using Raylib_cs;

namespace Qentor.Desktop.Output;

/// <summary>Files the verbs write: checked before any work starts, and written whole or not at all.</summary>
internal static class OutputFile
{
    /// <summary>Writes what the window shows now (the batch flushed first) as the PNG <paramref name="full"/> that <c>--out</c> named.</summary>
    public static void WriteScreen(string outPath, string full)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            CommandFileException.Guard("--out", outPath, () => WriteAtomically(full, temp => Raylib.ExportImage(image, temp)));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The full path of <paramref name="path"/> when its folder exists and takes a new file; otherwise an
    /// <see cref="ArgumentException"/> that names <paramref name="option"/> and the folder.
    /// </summary>
    public static string CheckWritable(string path, string option)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandFileException($"{option} '{path}' is not a usable file path.", e);
        }
        string folder = Path.GetDirectoryName(full) ?? full;
        if (Directory.Exists(full))
        {
            throw new CommandFileException($"{option} '{path}' is a folder; give a file name in it.");
        }
        if (!Directory.Exists(folder))
        {
            throw new CommandFileException($"{option}: the folder '{folder}' does not exist.");
        }
        try
        {
            using var probe = new FileStream(TempBeside(full), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandFileException($"{option}: cannot write in the folder '{folder}' ({e.Message}).", e);
        }
        return full;
    }

    /// <summary>A fresh temporary name in the target's folder, so the final rename stays on one file system.</summary>
    public static string TempBeside(string full)
        => Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Guid.NewGuid():N}.tmp{Path.GetExtension(full)}");

    /// <summary>Writes through a temporary file that <paramref name="write"/> fills, then renames it over the target.</summary>
    public static void WriteAtomically(string full, Func<string, bool> write)
    {
        string temp = TempBeside(full);
        try
        {
            if (!write(temp) || !File.Exists(temp))
            {
                throw new IOException($"could not write '{full}'.");
            }
            File.Move(temp, full, overwrite: true);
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
