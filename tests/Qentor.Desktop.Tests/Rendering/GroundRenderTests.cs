/*
 * Draws each kind of level ground from straight above and compares mean colours, to show that the
 * kinds differ, that a path stands out from grass and that the material's colour tints the ground.
 * Ground registers a scene for the given kind, tint and path, shoots it to a PNG and averages a
 * band in the middle. The tests on the means use channel values from 0 to 255.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Material = Qentor.Engine.Material;
using Shader = Qentor.Engine.Shader;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>The level grounds drawn for real: each its own colours, a path over grass, the floor colour as a tint.</summary>
public sealed class GroundRenderTests : IDisposable
{
    private const int Size = 160;
    private const string Scene = "Ground test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-ground-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        Runtime.Reset();
        File.Delete(png);
    }

    // The mean colour of the middle of a picture of the ground seen from 6 m straight above.
    private (float R, float G, float B) Ground(string kind, Color tint, Vector4? path = null)
    {
        // Registered anew on each call under one name, so that the scene is built with this call's
        // kind, tint and path.
        SceneManager.Register(Scene, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(60f, 0f, 0f);
            // The name is all that differs between two kinds drawn with the same tint, so the
            // ground's look has to follow from it. Renaming the prefix would break that link.
            var material = new Material(Shader.Standard) { Name = "Level_Ground_" + kind, Color = tint };
            if (path is { } p)
            {
                material.SetVector("_GroundPath0", p);
                material.SetFloat("_GroundPathWidth", 4f);
            }
            var floor = Primitive.Create(PrimitiveType.Cube, "Floor", material);
            floor.Transform.Position = new Vector3(0, -0.1f, 0);
            floor.Transform.LocalScale = new Vector3(40, 0.2f, 40);
            var view = new GameObject("View") { Tag = Camera.MainCameraTag };
            view.Transform.Position = new Vector3(0, 6, 0);
            view.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            view.AddComponent<Camera>();
        });
        WindowHost.Shot(new WindowOptions(Size, Size, Scene, 1, Hidden: true, Quality: GraphicsQuality.Low), 0.05, png);
        var image = Raylib.LoadImage(png);
        try
        {
            float r = 0, g = 0, b = 0;
            int n = 0;
            // Samples rows 70 to 90 and columns 40 to 118 in steps of two: 11 x 40 = 440 pixels,
            // so n is never zero. The band is wide and low to lie along a path that runs in x, and
            // averaging evens out the ground's pattern.
            for (int y = Size / 2 - 10; y <= Size / 2 + 10; y += 2)
            {
                for (int x = Size / 4; x < Size * 3 / 4; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
                }
            }
            return (r / n, g / n, b / n);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b)
        => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [DisplayFact]
    public void EachGround_DrawsItsOwnColours_APathShowsOverGrass_AndTheFloorColourTintsThem()
    {
        var kinds = new[] { "Tiles", "Paving", "Concrete", "Dirt", "Planks", "Grass" };
        // Each kind is drawn once and its mean kept, since every kind is needed in several pairs.
        var seen = kinds.ToDictionary(k => k, k => Ground(k, Color.White));
        foreach (var a in kinds)
        {
            // The ordinal comparison takes each pair once and never a kind with itself: Dirt is
            // compared with Grass, but not Grass with Dirt. Six kinds give 15 pairs.
            foreach (var b in kinds.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                Assert.True(Distance(seen[a], seen[b]) > 12f, $"{a} {seen[a]} and {b} {seen[b]} look alike");
            }
        }
        // Ties the name to a colour, as the pairs above would still differ if two kinds had
        // swapped looks.
        Assert.True(seen["Grass"].G > seen["Grass"].R + 20f, $"grass {seen["Grass"]}");
        // A path along x through the middle of the view: gravel, grey, not green.
        var path = Ground("Grass", Color.White, new Vector4(-100f, 0f, 100f, 0f));
        // Distance alone would accept any other colour, so green and red must also lie within 20
        // of each other, which the grass check above rules out for grass.
        Assert.True(Distance(path, seen["Grass"]) > 30f && MathF.Abs(path.G - path.R) < 20f, $"path {path} against grass {seen["Grass"]}");
        // Only green and blue are lowered, so red leading green by over 30 shows that the tint
        // reached the picture.
        var tinted = Ground("Concrete", new Color(1f, 0.4f, 0.4f));
        Assert.True(tinted.R > tinted.G + 30f, $"a red floor colour tints the concrete: {tinted}");
    }
}
