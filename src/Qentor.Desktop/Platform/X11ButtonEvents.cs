using System.Runtime.InteropServices;
using Qentor.Engine;

namespace Qentor.Desktop.Platform;

/// <summary>
/// Mouse button presses and releases as events, from a second X connection of our own, so a click
/// that starts and ends between two frames is still seen (raylib only keeps the button states,
/// which such a click leaves unchanged). Only one client may take core button events on a window
/// and the window library already has them, so this listens to XInput2's raw button events on the
/// root window, which any client may select; they carry no position, so the window's pointer
/// position says where a press lands.
/// </summary>
/// <remarks>
/// Loaded by hand: where libX11 or libXi is missing (Windows, macOS, Wayland without X) or the
/// server has no XInput2, <see cref="TryOpen"/> gives null and the window's button states are used.
/// </remarks>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    // XEvent is a union of 24 longs; the cookie and raw-event offsets below are those of LP64 Xlib.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> queryPointer;
    private readonly nuint root;
    private bool disposed;

    private X11ButtonEvents(IntPtr x11, IntPtr xi, IntPtr display, int opcode, nuint root)
    {
        this.root = root;
        queryPointer = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A listener on the X display the window is on, or null (with the reason logged) where there is none.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Info("Mouse clicks come from the window's button states (no X display).");
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            Log.Info("Mouse clicks come from the window's button states (libX11 or libXi is not installed).");
            return null;
        }
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        var display = openDisplay(null);
        if (display == IntPtr.Zero)
        {
            Log.Info("Mouse clicks come from the window's button states (the X display could not be opened a second time).");
            return null;
        }
        int op, ev, err;
        byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
        // 2.1 or later: from then on raw events reach the root window even while a button press has the
        // pointer grabbed for the window under it, so releases are not swallowed by that grab.
        int major = 2, minor = 2;
        if (queryExtension(display, name, &op, &ev, &err) == 0 || queryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1))
        {
            close(display);
            Log.Info("Mouse clicks come from the window's button states (the X server has no XInput 2.1).");
            return null;
        }
        // Mask bytes for event types 15 and 16: byte 1, bits 7 and 0 of byte 2.
        byte* mask = stackalloc byte[4];
        mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
        nuint root = rootWindow(display);
        selectEvents(display, root, &selection, 1);
        flush(display);
        Log.Info($"Mouse clicks come from XInput {major}.{minor} raw button events, so none is lost between frames.");
        return new X11ButtonEvents(x11, xi, display, op, root);
    }

    /// <summary>
    /// Hands every button press and release that arrived since the last call to <paramref name="onButton"/>
    /// in order: button 0 primary, 1 secondary, 2 middle (wheel clicks are left to the window).
    /// </summary>
    public void Drain(Action<int, bool> onButton)
    {
        if (disposed)
        {
            return;
        }
        byte* ev = stackalloc byte[XEventSize];
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode || getEventData(display, ev) == 0)
            {
                continue;
            }
            int type = *(int*)(ev + CookieEvType);
            byte* data = *(byte**)(ev + CookieData);
            if ((type == XiRawButtonPress || type == XiRawButtonRelease) && data != null)
            {
                int button = ToButton(*(int*)(data + RawDetail));
                if (button >= 0)
                {
                    onButton(button, type == XiRawButtonPress);
                }
            }
            freeEventData(display, ev);
        }
    }

    /// <summary>
    /// Where the pointer is on the screen now, in root-window pixels. The window library only learns the
    /// position from motion over its window, so a window opened under a still pointer would not know it.
    /// </summary>
    public bool TryPointer(out System.Numerics.Vector2 position)
    {
        position = default;
        if (disposed)
        {
            return false;
        }
        nuint rootReturn, child;
        int rx, ry, wx, wy;
        uint mask;
        if (queryPointer(display, root, &rootReturn, &child, &rx, &ry, &wx, &wy, &mask) == 0)
        {
            return false;
        }
        position = new System.Numerics.Vector2(rx, ry);
        return true;
    }

    /// <summary>X button numbers (1 left, 2 middle, 3 right, 4 and up the wheel) as our button index, or -1.</summary>
    internal static int ToButton(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        closeDisplay(display);
        GC.KeepAlive(xi);
        GC.KeepAlive(x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
