/*
 * Presses a real F12 in the start menu's window and checks that one PNG lands in the data folder,
 * that the notice names its path, and that the directory the game started in gets no file. The
 * constructor points the user data and the process's current directory at two fresh temp paths.
 * Dispose restores those process-wide settings before it deletes the folders.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Menus;

namespace Qentor.Desktop.Tests.EndToEnd;

public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "qentor-shots-" + Guid.NewGuid().ToString("N"));
    private readonly string startedIn = Path.Combine(Path.GetTempPath(), "qentor-cwd-" + Guid.NewGuid().ToString("N"));
    private readonly string cwdBefore = Environment.CurrentDirectory;

    public ScreenshotKeyTests()
    {
        UserData.SetDirectory(data);
        PlayerPrefs.Reload();
        // The current directory can only be set to a folder that exists, so this one is made
        // first. The data folder is not made here, hence the Exists check in Dispose.
        Directory.CreateDirectory(startedIn);
        Environment.CurrentDirectory = startedIn;
    }

    public void Dispose()
    {
        Environment.CurrentDirectory = cwdBefore;
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        foreach (var dir in new[] { data, startedIn })
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [RealInputFact]
    public void F12_SavesAShotIntoTheDataFolder_SaysWhere_AndWritesNothingWhereTheGameStarted()
    {
        using var loop = new WindowLoop(new WindowOptions(640, 360, MenuScenes.Start, 1)) { Paced = false };
        loop.Step();
        RealInput.FocusWindow(loop);
        RealInput.Send(loop, "key", "F12");
        Assert.True(RealInput.StepUntil(loop, () => loop.Notice is not null, 3), "F12 showed no notice");
        for (int i = 0; i < 5; i++)
        {
            loop.Step();
        }
        var shots = Directory.GetFiles(Path.Combine(data, ScreenshotFolder.FolderName), "*.png");
        var shot = Assert.Single(shots);
        Assert.Equal("Screenshot saved to " + shot, loop.Notice);
        // A length above 1000 bytes rules out an empty or cut-off file, but says nothing of what
        // the picture shows.
        Assert.True(new FileInfo(shot).Length > 1000);
        Assert.Empty(Directory.GetFiles(startedIn));
    }
}
