using System.Runtime.InteropServices;
using Qentor.Engine;

namespace Qentor.Desktop.Platform;

/// <summary>
/// One X connection that this process keeps from its first window to its exit. An X server resets
/// when its last client disconnects unless it was started with -noreset, and Xvfb is not by
/// default: a process that closes a window and opens the next one (tests, tools) connects while
/// the server is resetting, is hung up on at once, and GLFW reports "Failed to open display". With
/// this connection open the server always has a client of ours, so it never resets between our windows.
/// </summary>
internal static unsafe class X11DisplayHold
{
    private static IntPtr display;
    private static bool tried;

    /// <summary>
    /// Opens the connection once, after the window library has connected (so its XInitThreads came
    /// first); does nothing where there is no X display or no libX11.
    /// </summary>
    public static void Ensure()
    {
        if (tried)
        {
            return;
        }
        tried = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return;
        }
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        display = openDisplay(null);
        if (display == IntPtr.Zero)
        {
            Log.Warning("A second connection to the X display could not be opened; a window opened right after another closes may fail.");
        }
    }
}
