using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class WindowLoopTests
{
    [DisplayFact]
    public void ResizingTheWindow_UpdatesScreen_AndTheMainCameraAspect()
    {
        using var loop = new WindowLoop(new WindowOptions(640, 360, DemoScene.Name, 1)) { Paced = false };
        Assert.True(loop.Step());
        Assert.Equal((640, 360), (Screen.Width, Screen.Height));
        Raylib.SetWindowSize(800, 400);
        for (int i = 0; i < 30 && Screen.Width != 800; i++)
        {
            loop.Step();
        }
        Assert.Equal((800, 400), (Screen.Width, Screen.Height));
        Assert.Equal(2f, Qentor.Engine.Camera.Main!.Aspect, 3);
    }
}
