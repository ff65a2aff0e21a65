using System.Globalization;
using Qentor.Desktop.Output;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Window;

/// <summary>
/// F12 screenshots: saved as PNG files into a "screenshots" folder in the user's data folder, named by
/// the time they were taken. Raylib's own F12 shot would write into whatever directory the game was
/// started from, so the window is opened in a way that leaves it nowhere to write (see below).
/// </summary>
internal static class ScreenshotFolder
{
    public const string FolderName = "screenshots";

    public static string Directory => Path.Combine(UserData.DirectoryOf(UserFolderKind.Data), FolderName);

    /// <summary>
    /// Opens the window from inside an empty scratch directory that is removed right after: raylib keeps
    /// the working directory it saw at start as the place for its built-in F12 screenshot, which then has
    /// nowhere to go and writes nothing. The process's own working directory is put back at once.
    /// </summary>
    public static void InitWindowWithoutStrayScreenshots(int width, int height, string title)
    {
        string before = Environment.CurrentDirectory;
        string scratch = Path.Combine(Path.GetTempPath(), "qentor-window-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        bool moved = false;
        try
        {
            System.IO.Directory.CreateDirectory(scratch);
            Environment.CurrentDirectory = scratch;
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the window from a scratch directory ({e.Message}); raylib's own F12 screenshot may write into {before}.");
        }
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            if (moved)
            {
                Environment.CurrentDirectory = before;
                try
                {
                    System.IO.Directory.Delete(scratch, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>A free file name for a shot taken at <paramref name="now"/> in <paramref name="folder"/>.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        string stem = "qentor-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }
        return path;
    }

    /// <summary>
    /// Saves what has been drawn of the current frame (call it before the frame is presented); gives the
    /// file's path, or null with the reason logged when it could not be written.
    /// </summary>
    public static unsafe string? SaveFrame()
    {
        string folder;
        string path;
        try
        {
            folder = Directory;
            System.IO.Directory.CreateDirectory(folder);
            path = NextPath(folder, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot could not be saved: {e.Message}");
            return null;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return Write(path, pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes RGBA pixels (top row first) as a PNG at <paramref name="path"/>, whole or not at all: a full
    /// disk leaves no empty or partial file behind and is logged. Gives the path, or null.
    /// </summary>
    internal static string? Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // raylib's own export reports success on a full disk with an empty file, so the game writes and checks the file itself.
        string temp = path + ".part";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                PngFile.Write(stream, rgba, width, height);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            Log.Info($"Screenshot saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot could not be saved to {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            return null;
        }
    }
}
