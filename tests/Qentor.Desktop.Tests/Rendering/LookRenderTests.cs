using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Qentor.Engine.Material;
using Shader = Qentor.Engine.Shader;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>The sun's shadow and the sky, drawn for real at the quality levels that have them.</summary>
public sealed class LookRenderTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const string ShadowScene = "Shadow test";
    private const string SkyScene = "Sky test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-look-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        Runtime.Reset();
        File.Delete(png);
    }

    private static void Sun(float pitch)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        sun.AddComponent<Light>();
    }

    // A 2 m tall box on a floor, the sun 60 degrees up shining towards +Z: the box's shadow lies on
    // the floor behind it, reaching 2 / tan(60) = 1.15 m past its far face (z from 0.5 to 1.65).
    private static GameObject BuildShadow()
    {
        Sun(60f);
        var floor = Primitive.Create(PrimitiveType.Cube, "Floor", new Material(Shader.Standard) { Name = "Level_Floor", Color = new Color(0.6f, 0.6f, 0.6f) });
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.Transform.LocalScale = new Vector3(20, 0.2f, 20);
        var box = Primitive.Create(PrimitiveType.Cube, "Box", new Material(Shader.Standard) { Color = new Color(0.7f, 0.5f, 0.3f) });
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(0, 8, 6);
        view.Transform.LookAt(new Vector3(0, 0, 1.5f));
        view.AddComponent<Camera>();
        return box;
    }

    // The shadow scene with two boxes of the level far apart (the kept map then covers the middle),
    // the box in the middle being one that moves.
    private static GameObject BuildMovingShadow()
    {
        var box = BuildShadow();
        int level = LayerMask.NameToLayer("Level");
        foreach (var x in new[] { -9f, 9f })
        {
            var post = Primitive.Create(PrimitiveType.Cube, "Post", new Material(Shader.Standard) { Color = new Color(0.5f, 0.5f, 0.5f) });
            post.Transform.Position = new Vector3(x, 0.5f, x);
            post.Layer = level;
        }
        return box;
    }

    private static void BuildSky()
    {
        Sun(50f);
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        // Looking away from the sun (it shines towards +Z), so the sun's disc is behind the camera.
        view.Transform.EulerAngles = new Vector3(-20f, 0f, 0f);
        view.AddComponent<Camera>();
    }

    private static float Luma(Raylib_cs.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static TheoryData<GraphicsQuality> Qualities => new(Enum.GetValues<GraphicsQuality>());

    // Low draws no sun shadows (software GL's budget).
    [Hud.DisplayTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void APixelInABoxsShadow_IsDarkerThanTheLitFloorBesideIt(GraphicsQuality quality)
    {
        SceneManager.Register(ShadowScene, _ => { BuildShadow(); });
        Vector3 shadowed = default, lit = default;
        WindowHost.Shot(new WindowOptions(Width, Height, ShadowScene, 1, Hidden: true, Quality: quality), 0.1, png, _ =>
        {
            shadowed = Camera.Main!.WorldToScreenPoint(new Vector3(0, 0, 1.1f));
            lit = Camera.Main!.WorldToScreenPoint(new Vector3(2.2f, 0, 1.1f));
        });
        var image = Raylib.LoadImage(png);
        try
        {
            var inShadow = Raylib.GetImageColor(image, (int)shadowed.X, image.Height - 1 - (int)shadowed.Y);
            var inSun = Raylib.GetImageColor(image, (int)lit.X, image.Height - 1 - (int)lit.Y);
            Assert.True(Luma(inSun) - Luma(inShadow) > 40, $"{quality}: shadow {inShadow.R},{inShadow.G},{inShadow.B} should be much darker than the lit floor {inSun.R},{inSun.G},{inSun.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Only what moved is redrawn into the map each frame: the box's shadow goes with it, and none stays where it stood.
    [Hud.DisplayTheory]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void AMovedBoxsShadow_GoesWithIt_AndLeavesNoneBehind(GraphicsQuality quality)
    {
        GameObject? box = null;
        SceneManager.Register(ShadowScene, _ => box = BuildMovingShadow());
        Vector3 before = default, after = default, lit = default;
        int frames = 12;
        WindowHost.Shot(new WindowOptions(Width, Height, ShadowScene, 1, Hidden: true, Quality: quality), frames / 60.0, png, _ =>
        {
            before = Camera.Main!.WorldToScreenPoint(new Vector3(0.3f, 0, 1.1f));
            after = Camera.Main!.WorldToScreenPoint(new Vector3(-2.2f, 0, 1.1f));
            lit = Camera.Main!.WorldToScreenPoint(new Vector3(2.2f, 0, 1.1f));
        }, onFrame: i =>
        {
            // Drawn where it stood first, then moved for the pictured frame.
            if (i == frames - 1)
            {
                box!.Transform.Position = new Vector3(-2.5f, 1, 0);
            }
        });
        var image = Raylib.LoadImage(png);
        try
        {
            float Pixel(Vector3 p) => Luma(Raylib.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y));
            Assert.True(Math.Abs(Pixel(before) - Pixel(lit)) < 12, $"{quality}: where the box stood the floor is lit again ({Pixel(before):F0} against {Pixel(lit):F0})");
            Assert.True(Pixel(lit) - Pixel(after) > 40, $"{quality}: the shadow is where the box is now ({Pixel(after):F0} against {Pixel(lit):F0})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Hud.DisplayTheory]
    [MemberData(nameof(Qualities))]
    public void TheSky_IsAGradient_FromTheHorizonUpToDeeperBlue(GraphicsQuality quality)
    {
        SceneManager.Register(SkyScene, _ => BuildSky());
        WindowHost.Shot(new WindowOptions(Width, Height, SkyScene, 1, Hidden: true, Quality: quality), 0.1, png);
        var image = Raylib.LoadImage(png);
        try
        {
            // The view looks 20 degrees up: the horizon is below the middle, the top 50 degrees up.
            var column = Enumerable.Range(0, 6).Select(i => Raylib.GetImageColor(image, Width / 2, 4 + i * (Height - 40) / 5)).ToList();
            var blueness = column.Select(c => c.B - (c.R + c.G) / 2f).ToList();
            for (int i = 1; i < blueness.Count; i++)
            {
                Assert.True(blueness[i - 1] >= blueness[i], $"{quality}: the sky should grow bluer upward; from the top: {string.Join(" ", column.Select(c => $"{c.R},{c.G},{c.B}"))}");
            }
            Assert.True(blueness[0] - blueness[^1] > 25, $"{quality}: top and horizon should differ clearly; from the top: {string.Join(" ", column.Select(c => $"{c.R},{c.G},{c.B}"))}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
