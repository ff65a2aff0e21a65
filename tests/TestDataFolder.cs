using System.Runtime.CompilerServices;

namespace Qentor.Tests;

/// <summary>
/// Points the game's data folder (preferences, logs, crash reports) at a folder of this test run
/// before any test starts, through the variable the game reads, so child processes inherit it and
/// a test that goes back to the default folder still lands here. The folder is new to each run (a
/// reused process id finds nothing of an earlier one) and goes when the run ends.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"qentor-tests-{Environment.ProcessId}-{Guid.NewGuid():N}");

    [ModuleInitializer]
    internal static void Use()
    {
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable("QENTOR_DATA_DIR", Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
