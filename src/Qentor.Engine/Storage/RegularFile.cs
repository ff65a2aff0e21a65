using System.Runtime.InteropServices;

namespace Qentor.Engine;

/// <summary>
/// Opens files the game reads from outside (data files, preferences, replays) only when they are
/// plain files: opening a named pipe for reading waits for a writer forever, and a device such as
/// /dev/zero never ends, so anything else is refused before it is opened. Reads are bounded.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for reading; an <see cref="IOException"/> whose message names
    /// the file says why when it is not a plain file or cannot be opened (symbolic links are followed).
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (KindOf(path) is { } kind && kind != "a regular file")
        {
            throw new IOException($"{path} is {kind}, not a file; it was not read.");
        }
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// The whole file when it holds at most <paramref name="maxBytes"/>; a longer one throws
    /// <see cref="FileTooLargeException"/> after reading one byte past the limit, whatever its length claims.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        long claimed = stream.Length;
        if (claimed > maxBytes)
        {
            throw new FileTooLargeException(path, claimed, maxBytes);
        }
        var buffer = new MemoryStream((int)Math.Min(Math.Max(claimed, 4096), maxBytes + 1));
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                throw new FileTooLargeException(path, buffer.Length, maxBytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>What the path is when it is no plain file ("a named pipe", "a device", ...), "a regular file", or null where the system cannot tell.</summary>
    internal static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no pipes or devices among ordinary paths; a folder is the one other thing found there.
            return Directory.Exists(path) ? "a folder" : "a regular file";
        }
        int mode = StatMode(path, out int error);
        if (mode < 0)
        {
            if (error == ELoop)
            {
                throw new IOException($"{path} is a loop of symbolic links; it was not read.");
            }
            return error switch
            {
                ENOENT or ENOTDIR => throw new FileNotFoundException($"{path} does not exist.", path),
                EACCES => throw new IOException($"{path} cannot be read: permission denied."),
                _ => null,
            };
        }
        return (mode & S_IFMT) switch
        {
            S_IFREG => "a regular file",
            S_IFDIR => "a folder",
            S_IFIFO => "a named pipe",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            _ => "not a regular file",
        };
    }

    private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    private const int ENOENT = 2, EACCES = 13, ENOTDIR = 20;
    private static int ELoop => OperatingSystem.IsLinux() ? 40 : 62;

    // The file type bits of the path's mode (following links), or -1 with the error number.
    private static unsafe int StatMode(string path, out int error)
    {
        error = 0;
        byte* buffer = stackalloc byte[512];
        try
        {
            int result;
            int offset;
            if (OperatingSystem.IsLinux())
            {
                // statx has one layout on every Linux architecture; stx_mode is at byte 28.
                result = Statx(AtFdCwd, path, 0, StatxType, buffer);
                offset = 28;
            }
            else if (OperatingSystem.IsMacOS())
            {
                // The 64-bit-inode struct stat: st_dev (4 bytes), then st_mode.
                result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatMacX64(path, buffer) : StatMac(path, buffer);
                offset = 4;
            }
            else
            {
                return -1;
            }
            if (result != 0)
            {
                error = Marshal.GetLastPInvokeError();
                return -1;
            }
            return *(ushort*)(buffer + offset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern unsafe int StatMac([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern unsafe int StatMacX64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);
}

/// <summary>A file read with a bound held more than the bound allows.</summary>
public sealed class FileTooLargeException(string path, long bytes, long maxBytes)
    : IOException($"{path} holds more than {maxBytes} bytes (at least {bytes}); it was not read.")
{
    public long Bytes { get; } = bytes;

    public long MaxBytes { get; } = maxBytes;
}
