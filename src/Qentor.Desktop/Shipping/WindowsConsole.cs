using System.Runtime.InteropServices;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// The published Windows build is a windowed program, so no console opens beside the game when a
/// player starts it. Started from a terminal, it borrows that terminal's console, so the verbs'
/// output and the crash line still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when there is no parent console or the program already has one.
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
