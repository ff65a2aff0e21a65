using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Qentor.Tests;

/// <summary>Things a player's disk can hold besides plain files: named pipes, links to devices, a full file system.</summary>
internal static class NonRegularFiles
{
    /// <summary>Why pipes and device links cannot be made here, or null when they can.</summary>
    public static string? NoPipesReason => OperatingSystem.IsWindows() ? "Windows has no named pipes or devices among ordinary paths." : null;

    /// <summary>Makes a named pipe; nobody ever writes to it, so a reader that opens it waits forever.</summary>
    public static void MakeFifo(string path)
    {
        if (Mkfifo(path, 0x1A4) != 0)
        {
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        }
    }

    private static readonly Lazy<string?> NoMountReason = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small full file system is made with a Linux tmpfs mount.";
        }
        try
        {
            using var disk = new FullDisk();
            return null;
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception)
        {
            return "a tmpfs cannot be mounted here (" + e.Message + ").";
        }
    });

    /// <summary>Why a full file system cannot be made here, or null when it can.</summary>
    public static string? NoFullDiskReason => NoMountReason.Value;

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}

/// <summary>A tiny tmpfs mounted at <see cref="Path"/>; <see cref="Fill"/> leaves no byte free. Unmounted on dispose.</summary>
internal sealed class FullDisk : IDisposable
{
    public FullDisk(int kilobytes = 256)
    {
        Path = Directory.CreateTempSubdirectory("qentor-full-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Writes one file until the file system is full.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        try
        {
            using var stream = new FileStream(System.IO.Path.Combine(Path, ".fill"), FileMode.Append);
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new IOException($"{program} exited {p.ExitCode}: {error.Trim()}");
        }
    }
}

/// <summary>A test that needs named pipes and device links: skipped, with the reason, where the system has none.</summary>
public sealed class PipesFactAttribute : FactAttribute
{
    public PipesFactAttribute()
    {
        if (NonRegularFiles.NoPipesReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that needs a full file system: skipped, with the reason, where no tmpfs can be mounted (not root, no Linux).</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (NonRegularFiles.NoFullDiskReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that signals processes and reads /proc: skipped, with the reason, off Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "it signals worker processes it finds through /proc, which only Linux has.";
        }
    }
}
