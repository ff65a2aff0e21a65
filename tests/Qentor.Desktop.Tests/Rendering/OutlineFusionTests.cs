using Qentor.Desktop.Rendering.Outline;
using Qentor.Desktop.Tests.Hud;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Material = Qentor.Engine.Material;
using Shader = Qentor.Engine.Shader;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// The outline drawn with its command sequences fused must be the picture the commands give run
/// one by one: two outlined boxes (one of two parts, so the draws form a run), with each mask,
/// in view and behind a wall.
/// </summary>
public sealed class OutlineFusionTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    // Run one by one, the band's stretch through GL's framebuffer copy reads black past the image's
    // edges and the filter carries it inwards; the fused blend samples inside the band.
    private const int Edge = 24;
    private const string SceneName = "Outline fusion test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-fusion-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        OutlineExecutor.Fuses = true;
        Runtime.Reset();
        File.Delete(png);
    }

    private static void Build(bool wall, Outlinable.OutlineMask mask)
    {
        Qentor.Game.Content.GameContent.Bootstrap();
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        var cam = view.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        view.AddComponent<Outliner>();
        for (int i = 0; i < 2; i++)
        {
            var box = Primitive.Create(PrimitiveType.Cube, "Box" + i, new Material(Shader.UnlitName) { Color = Color.White });
            box.Transform.Position = new Vector3(i == 0 ? -0.8f : 0.8f, 0, 5);
            if (i == 1)
            {
                var top = Primitive.Create(PrimitiveType.Cube, "Top", new Material(Shader.UnlitName) { Color = Color.White });
                top.Transform.SetParent(box.Transform, false);
                top.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
                top.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            }
            var o = box.AddComponent<Outlinable>();
            o.AddAllChildMeshesToRenderingList();
            o.OutlineColor = i == 0 ? Color.Red : Color.Blue;
            o.Mask = mask;
        }
        if (wall)
        {
            var w = Primitive.Create(PrimitiveType.Cube, "Wall", new Material(Shader.UnlitName) { Color = new Color(0.3f, 0.3f, 0.3f) });
            w.Transform.Position = new Vector3(0.8f, 0, 3);
            w.Transform.LocalScale = new Vector3(1.6f, 4, 0.1f);
        }
    }

    private byte[] Shoot(bool wall, Outlinable.OutlineMask mask, bool fused)
    {
        OutlineExecutor.Fuses = fused;
        SceneManager.Register(SceneName, _ => Build(wall, mask));
        WindowHost.Shot(new WindowOptions(Width, Height, SceneName, 1, Hidden: true), 0.1, png);
        Runtime.Reset();
        return PngDecoder.Rgb(png);
    }

    [DisplayTheory]
    [InlineData(false, Outlinable.OutlineMask.None)]
    [InlineData(false, Outlinable.OutlineMask.Front)]
    [InlineData(true, Outlinable.OutlineMask.Back)]
    [InlineData(true, Outlinable.OutlineMask.None)]
    public void FusedCommands_DrawThePictureTheCommandsDoOneByOne(bool wall, Outlinable.OutlineMask mask)
    {
        var plain = Shoot(wall, mask, fused: false);
        var fused = Shoot(wall, mask, fused: true);
        int banded = 0, off = 0, worst = 0;
        for (int i = 0; i < plain.Length; i += 3)
        {
            int x = i / 3 % Width, y = i / 3 / Width;
            if (x < Edge || y < Edge || x >= Width - Edge || y >= Height - Edge)
            {
                continue;
            }
            if (plain[i] != plain[i + 1] || plain[i + 1] != plain[i + 2])
            {
                banded++;
            }
            int d = Math.Max(Math.Abs(plain[i] - fused[i]), Math.Max(Math.Abs(plain[i + 1] - fused[i + 1]), Math.Abs(plain[i + 2] - fused[i + 2])));
            worst = Math.Max(worst, d);
            // The fused filter keeps its sums in full precision between the two directions: a few levels of rounding.
            off += d > 8 ? 1 : 0;
        }
        Assert.True(banded > 200, $"the bands should colour part of the picture, {banded} coloured pixels");
        Assert.True(off == 0, $"{off} pixels differ between fused and one-by-one commands, by up to {worst}");
    }
}
