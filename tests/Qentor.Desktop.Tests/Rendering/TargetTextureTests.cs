/*
 * Checks cameras that draw into a RenderTexture instead of the window, in two scenes. In the
 * first, the texture is read back through the renderer and must hold the scope camera's view while
 * the window stays grey. In the second, the texture is put on a quad before the window camera, and
 * the saved picture shows whether the image appears upright. The scene builders leave the texture
 * in the static scope field, which the first test's callback then reads, so the scene has to be
 * built before that lookup.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using RenderTexture = Qentor.Engine.RenderTexture;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class TargetTextureTests : IDisposable
{
    private const string SceneName = "Scope test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-scope-" + Guid.NewGuid().ToString("N") + ".png");
    private static RenderTexture? scope;

    public void Dispose() => File.Delete(png);

    private static void Build()
    {
        // The window camera sees only a grey backdrop; the scope camera looks at a red box.
        var view = new GameObject("View") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        // An empty mask draws no layer, so any red in the window could only have come from the
        // scope camera.
        view.CullingMask = 0;
        scope = new RenderTexture(64, 64);
        var scopeCam = new GameObject("Scope").AddComponent<Camera>();
        scopeCam.TargetTexture = scope;
        scopeCam.ClearFlags = CameraClearFlags.SolidColor;
        scopeCam.BackgroundColor = Color.Black;
        // At 20 degrees the half view is about 0.79 m at the box's front face, 4.5 m away. The box
        // reaches 0.5 m, about 20 of the 32 pixels from the centre, so the middle is red and the
        // corners stay black.
        scopeCam.FieldOfView = 20f;
        var box = Primitive.Create(PrimitiveType.Cube, "Target", new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { Color = Color.Red });
        box.Transform.Position = new Vector3(0, 0, 5);
    }

    [DisplayFact]
    public void CameraWithTargetTexture_DrawsIntoTheTexture_NotTheWindow()
    {
        // The scene must be registered before the shot, which starts it by name.
        SceneManager.Register(SceneName, _ => Build());
        Raylib_cs.Color centre = default, corner = default, window = default;
        // The texture is read in the callback, while the renderer is at hand; the colours are kept
        // in locals and judged after the shot.
        WindowHost.Shot(new WindowOptions(160, 120, SceneName, 1, Hidden: true), 0.1, png, renderer =>
        {
            Assert.True(renderer.TryGetTarget(scope!, out var target));
            var img = Raylib.LoadImageFromTexture(target.Texture);
            // The box is centred, so these two samples read the same whether the texture's rows
            // run up or down; orientation is left to the lens test.
            centre = Raylib.GetImageColor(img, 32, 32);
            corner = Raylib.GetImageColor(img, 1, 1);
            Raylib.UnloadImage(img);
        });
        var shot = Raylib.LoadImage(png);
        window = Raylib.GetImageColor(shot, 80, 60);
        Raylib.UnloadImage(shot);

        Assert.True(centre.R > 200 && centre.G < 40, $"scope centre should be the red box, got {centre.R},{centre.G},{centre.B}");
        Assert.True(corner.R < 20 && corner.G < 20, $"scope corner should be its black background, got {corner.R},{corner.G},{corner.B}");
        // Half grey is about 128, with eight levels allowed either way.
        Assert.InRange(window.R, (byte)120, (byte)136);
        Assert.Equal(window.R, window.B);
    }

    private const string LensScene = "Lens test";

    // The scope looks at a red box above a blue one; a lens quad in front of the window camera shows its image.
    private static void BuildLens()
    {
        var view = new GameObject("View") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        // The window camera sees only layer 1, the lens, and the scope camera only layer 0, the
        // boxes. Red or blue can therefore reach the window only through the texture, and the
        // scope never draws the surface that carries its own image.
        view.CullingMask = 1 << 1;
        scope = new RenderTexture(64, 64);
        var scopeCam = new GameObject("Scope") { Layer = 0 }.AddComponent<Camera>();
        scopeCam.Transform.Position = new Vector3(100, 0, 0);
        scopeCam.TargetTexture = scope;
        scopeCam.ClearFlags = CameraClearFlags.SolidColor;
        scopeCam.BackgroundColor = Color.Black;
        scopeCam.CullingMask = 1 << 0;
        var top = Primitive.Create(PrimitiveType.Cube, "Top", new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { Color = Color.Red });
        // Red spans y 0.2 to 2.2 and blue -2.2 to -0.2, leaving a 0.4 m black gap at the scope's
        // centre line.
        top.Transform.Position = new Vector3(100, 1.2f, 5);
        top.Transform.LocalScale = new Vector3(4, 2, 1);
        var bottom = Primitive.Create(PrimitiveType.Cube, "Bottom", new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { Color = Color.Blue });
        bottom.Transform.Position = new Vector3(100, -1.2f, 5);
        bottom.Transform.LocalScale = new Vector3(4, 2, 1);
        var lens = Primitive.Create(PrimitiveType.Quad, "Lens", new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { MainTexture = scope });
        lens.Layer = 1;
        lens.Transform.Position = new Vector3(0, 0, 2);
    }

    [DisplayFact]
    public void ASurfaceWithACamerasTexture_ShowsItsImage_TheRightWayUp()
    {
        SceneManager.Register(LensScene, _ => BuildLens());
        WindowHost.Shot(new WindowOptions(160, 120, LensScene, 1, Hidden: true), 0.1, png);
        var shot = Raylib.LoadImage(png);
        // Row 60 is the middle of the picture, so these samples lie eight rows above and below it,
        // clear of the gap. An image shown upside down would swap the two colours.
        var upper = Raylib.GetImageColor(shot, 80, 52);
        var lower = Raylib.GetImageColor(shot, 80, 68);
        // A corner outside the lens, where the window camera's own grey must remain.
        var outside = Raylib.GetImageColor(shot, 4, 4);
        Raylib.UnloadImage(shot);

        Assert.True(upper.R > 200 && upper.B < 60, $"the lens's upper half should show the red box, got {upper.R},{upper.G},{upper.B}");
        Assert.True(lower.B > 200 && lower.R < 60, $"the lens's lower half should show the blue box, got {lower.R},{lower.G},{lower.B}");
        Assert.InRange(outside.R, (byte)120, (byte)136);
    }
}
