namespace Qentor.Engine.Tests.Storage;

/// <summary>A test that needs a folder on another file system than the temp folder: /dev/shm, Linux's memory file system; skipped, with the reason, where there is none.</summary>
public sealed class SecondFileSystemFactAttribute : FactAttribute
{
    public const string Folder = "/dev/shm";

    public SecondFileSystemFactAttribute()
    {
        if (!Directory.Exists(Folder))
        {
            Skip = $"No {Folder} here to stand for another file system.";
        }
    }
}
