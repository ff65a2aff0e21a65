using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Qentor.Desktop.Output;

/// <summary>
/// Widens a pipe's kernel buffer on Linux. A 1080p frame is 6 MB, and through the default 64 KB
/// buffer the reader wakes a hundred times a frame: ffmpeg's reading thread then costs as much as
/// its encoding.
/// </summary>
internal static partial class PipeBuffer
{
    private const int SetPipeSize = 1031;

    /// <summary>The size asked for; the kernel keeps it at most /proc/sys/fs/pipe-max-size (1 MB by default).</summary>
    public const int Wanted = 1 << 20;

    /// <summary>Asks for a wider buffer; returns the buffer's size afterwards, or 0 where that cannot be done (not Linux, not a pipe).</summary>
    public static int Widen(Stream stream)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe)
        {
            return 0;
        }
        int fd = (int)pipe.SafePipeHandle.DangerousGetHandle();
        int size = Fcntl(fd, SetPipeSize, Wanted);
        // Refused above the system's limit for this user: the limit itself may still be more than the default.
        return size > 0 ? size : Math.Max(0, Fcntl(fd, SetPipeSize, MaxSize()));
    }

    private static int MaxSize()
    {
        try
        {
            return int.TryParse(File.ReadAllText("/proc/sys/fs/pipe-max-size").Trim(), out int max) ? Math.Min(max, Wanted) : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int fd, int command, int argument);
}
