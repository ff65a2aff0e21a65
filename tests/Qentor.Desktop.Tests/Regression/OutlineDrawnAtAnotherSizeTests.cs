using Qentor.Desktop.Output;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Tests.Hud;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Material = Qentor.Engine.Material;
using Shader = Qentor.Engine.Shader;

namespace Qentor.Desktop.Tests.Regression;

public sealed class OutlineDrawnAtAnotherSizeTests : IDisposable
{
    private const string SceneName = "Outline at another size";
    private const int MatchWidth = 320, MatchHeight = 240;

    public void Dispose()
    {
        Runtime.Reset();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    // The outline's commands take their sizes from the screen the match ran at; a replay draws at the
    // size it is watched or rendered at. The pass sized its targets against the drawn size, the copies
    // missed each other's sizes, and the cleared margin around the band stayed black: a black
    // rectangle around every outlined teammate in the replay window and in --render, never in play.
    [DisplayTheory]
    [InlineData(MatchWidth, MatchHeight)]
    [InlineData(480, 360)]
    [InlineData(400, 200)]
    public void OutlinedBox_RecordedAtTheMatchsSize_DrawnAtAnySize_HasNoBlackAroundIt(int width, int height)
    {
        WindowHost.OpenWindow(new WindowOptions(width, height, SceneName, 1, Hidden: true), resizable: false);
        try
        {
            using var renderer = new RaylibRenderer(GraphicsQuality.Medium);
            renderer.Hook();
            renderer.Enabled = false;
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            SceneManager.Register(SceneName, _ => Build());
            SceneManager.LoadSceneImmediate(SceneName);
            Screen.SetSize(MatchWidth, MatchHeight);
            for (int i = 0; i < 3; i++)
            {
                Runtime.Tick();
                Raylib.BeginDrawing();
                ReplayView.Draw(renderer, null, width, height);
                Raylib.EndDrawing();
            }
            Raylib.BeginDrawing();
            ReplayView.Draw(renderer, null, width, height);
            var pixels = FrameReadback.Read(width, height);
            Raylib.EndDrawing();

            Assert.True(renderer.OutlineCommandsRun > 0, "the outline ran");
            int dark = 0, red = 0;
            for (int p = 0; p < width * height * 4; p += 4)
            {
                dark += pixels[p] < 60 && pixels[p + 1] < 60 && pixels[p + 2] < 60 ? 1 : 0;
                red += pixels[p] > pixels[p + 1] + 40 ? 1 : 0;
            }
            // Grey backdrop, white box, red band: nothing dark anywhere.
            Assert.True(dark == 0, $"drawn at {width}x{height}, {dark} pixels are dark");
            Assert.True(red > 50, $"drawn at {width}x{height}, the band shows in {red} pixels only");
        }
        finally
        {
            Runtime.Reset();
            WindowHost.CloseWindow();
        }
    }

    private static void Build()
    {
        Qentor.Game.Content.GameContent.Bootstrap();
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        var cam = view.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        view.AddComponent<Outliner>();
        var box = Primitive.Create(PrimitiveType.Cube, "Box", new Material(Shader.UnlitName) { Color = Color.White });
        box.Transform.Position = new Vector3(0.5f, 0.3f, 5f);
        var outline = box.AddComponent<Outlinable>();
        outline.AddAllChildMeshesToRenderingList();
        outline.OutlineColor = Color.Red;
    }
}
