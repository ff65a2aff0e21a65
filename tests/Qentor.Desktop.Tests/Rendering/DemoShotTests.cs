/*
 * Takes a picture of the demo scene at two seconds and checks the colours at chosen spots: sky,
 * both fighters and the checkpoint on either side of its fill line. The spots are not fixed
 * pixels: the scene is built again without drawing, and its camera projects world positions to
 * screen points. Pixel then turns those points into image rows, and AssertTeam judges the colour
 * found there.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Image = Raylib_cs.Image;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class DemoShotTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if the test stopped before a picture was written, and deleting a
        // missing folder throws.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void DemoShot_ShowsSkyTeamColoursAndTheCheckpointFill()
    {
        string png = Path.Combine(dir, "demo.png");
        DemoScene.Register();
        var result = WindowHost.Shot(new WindowOptions(Width, Height, DemoScene.Name, 1, Hidden: true), 2.0, png);
        Assert.True(File.Exists(result.Path));

        // Where things are on screen, worked out by the headless camera of the same scene.
        Runtime.Reset();
        // The projection depends on the screen size, so it must match the picture's before any
        // point is worked out.
        Screen.SetSize(Width, Height);
        DemoScene.Build();
        var cam = Camera.Main!;
        var blue = cam.WorldToScreenPoint(DemoScene.BlueFighterPosition);
        var red = cam.WorldToScreenPoint(DemoScene.RedFighterPosition + new Vector3(0, 0.6f, 0));
        // The checkpoint spans 0.75..2.25 in height; at 2 s the fill is at 47.5 %, about 1.46.
        var pointFront = DemoScene.CheckPointPosition - new Vector3(0, 0, 1.2f);
        // Both heights keep clear of the fill line near 1.46: 1.0 is 0.46 below it and 2.0 is 0.54
        // above, so a slight drift in the fill changes neither answer.
        var filled = cam.WorldToScreenPoint(pointFront with { Y = 1.0f });
        var unfilled = cam.WorldToScreenPoint(pointFront with { Y = 2.0f });
        Runtime.Reset();

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            // Four below the top in screen points: y = 356 becomes image row 360 - 1 - 356 = 3.
            var sky = Pixel(image, new Vector3(Width / 2f, Height - 4, 0));
            Assert.True(sky.B > 150 && sky.B > sky.R + 40, $"sky at the top should be blue, got {sky.R},{sky.G},{sky.B}");
            AssertTeam(Pixel(image, blue), blueTeam: true, "blue fighter");
            AssertTeam(Pixel(image, red), blueTeam: false, "red fighter");
            AssertTeam(Pixel(image, filled), blueTeam: true, "checkpoint below the fill line");
            AssertTeam(Pixel(image, unfilled), blueTeam: false, "checkpoint above the fill line");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertTeam(Raylib_cs.Color c, bool blueTeam, string what)
    {
        string got = $"{what}: got {c.R},{c.G},{c.B}";
        if (blueTeam)
        {
            // Green is left free for blue, while red must beat both other channels, so a yellow
            // pixel does not pass as red.
            Assert.True(c.B > c.R + 60, got);
        }
        else
        {
            Assert.True(c.R > c.B + 60 && c.R > c.G + 60, got);
        }
    }

    // Screen points have their origin at the bottom-left; image rows start at the top.
    private static Raylib_cs.Color Pixel(Image image, Vector3 screen)
    {
        // A point outside the picture is read at the nearest edge pixel instead of failing, so a
        // wrong projection shows up as a wrong colour.
        int x = Math.Clamp((int)screen.X, 0, image.Width - 1);
        int y = Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1);
        return Raylib.GetImageColor(image, x, y);
    }
}
