using Qentor.Engine;

namespace Qentor.Tests;

/// <summary>
/// A data folder of one test's own, so preferences it writes start empty and reach no other test:
/// made current (with the preferences read afresh) when created, and given back and deleted when disposed.
/// </summary>
internal sealed class PrivateDataFolder : IDisposable
{
    public PrivateDataFolder()
    {
        UserData.SetDirectory(Path);
        PlayerPrefs.Reload();
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qentor-test-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
