/*
 * Opens a hidden game window and asks the X server for its class, which must be "qentor" whatever
 * the title says. The window is looked up from outside, with xdotool by title, and its class is
 * read through Xlib on a second connection. Both must happen before CloseWindow, while the window
 * exists.
 */
using System.Runtime.InteropServices;
using Qentor.Desktop.Shipping;
using Qentor.Desktop.Window;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The desktop matches the window to its entry by the X11 class, which must not follow the versioned title.</summary>
public sealed class WindowClassTests
{
    [DisplayFact]
    public void Window_HasTheClassOfTheDesktopEntry_NotItsTitle()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The GUID makes the title unique, so the search can't hit another window of the game.
        string title = $"{BuildInfo.WindowTitle} class test {Guid.NewGuid():N}";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        WindowHost.InitWindow(320, 200, title);
        try
        {
            // Found by its title, so the title is the one asked for.
            var search = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--name", title]) { RedirectStandardOutput = true })!;
            string found = search.StandardOutput.ReadToEnd().Trim();
            search.WaitForExit();
            // xdotool prints one decimal window id per line; none or several fail the test.
            nuint window = nuint.Parse(Assert.Single(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(("qentor", "qentor"), ClassHint(window));
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }

    private static (string? Name, string? Class) ClassHint(nuint window)
    {
        // A null name opens the display named by the DISPLAY variable.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // Zero means that the window has no class hint, and then there are no strings to free.
            Assert.NotEqual(0, XGetClassHint(display, window, out var hint));
            // Xlib allocates both strings and the caller frees them, so they are copied to managed
            // strings first.
            string? name = Marshal.PtrToStringAnsi(hint.Name);
            string? cls = Marshal.PtrToStringAnsi(hint.Class);
            XFree(hint.Name);
            XFree(hint.Class);
            return (name, cls);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Mirrors Xlib's struct: the field order is its layout, and swapping them would swap name and
    /// class.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// X window ids are unsigned long in C, which nuint matches on 64-bit Linux.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern int XGetClassHint(IntPtr display, nuint window, out XClassHint hint);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
