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
        view.CullingMask = 0;
        scope = new RenderTexture(64, 64);
        var scopeCam = new GameObject("Scope").AddComponent<Camera>();
        scopeCam.TargetTexture = scope;
        scopeCam.ClearFlags = CameraClearFlags.SolidColor;
        scopeCam.BackgroundColor = Color.Black;
        scopeCam.FieldOfView = 20f;
        var box = Primitive.Create(PrimitiveType.Cube, "Target", new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { Color = Color.Red });
        box.Transform.Position = new Vector3(0, 0, 5);
    }

    [DisplayFact]
    public void CameraWithTargetTexture_DrawsIntoTheTexture_NotTheWindow()
    {
        SceneManager.Register(SceneName, _ => Build());
        Raylib_cs.Color centre = default, corner = default, window = default;
        WindowHost.Shot(new WindowOptions(160, 120, SceneName, 1, Hidden: true), 0.1, png, renderer =>
        {
            Assert.True(renderer.TryGetTarget(scope!, out var target));
            var img = Raylib.LoadImageFromTexture(target.Texture);
            centre = Raylib.GetImageColor(img, 32, 32);
            corner = Raylib.GetImageColor(img, 1, 1);
            Raylib.UnloadImage(img);
        });
        var shot = Raylib.LoadImage(png);
        window = Raylib.GetImageColor(shot, 80, 60);
        Raylib.UnloadImage(shot);

        Assert.True(centre.R > 200 && centre.G < 40, $"scope centre should be the red box, got {centre.R},{centre.G},{centre.B}");
        Assert.True(corner.R < 20 && corner.G < 20, $"scope corner should be its black background, got {corner.R},{corner.G},{corner.B}");
        Assert.InRange(window.R, (byte)120, (byte)136);
        Assert.Equal(window.R, window.B);
    }
}
