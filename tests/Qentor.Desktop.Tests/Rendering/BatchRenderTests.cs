/*
 * Renders one scene twice in a hidden window, with MeshBatcher off and then on, and compares the
 * two pictures pixel by pixel. Build sets up the same scene for both, and Shoot sets the switch,
 * takes the picture to a temporary PNG and decodes it. The switch and the runtime are static
 * state, so Dispose puts them back for the tests that follow.
 */
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Tests.Hud;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Image = Raylib_cs.Image;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// Soldiers' parts drawn as batches must give the picture they give drawn one by one: two lit
/// figures, one turned and one leaning (their bones rotate and scale the parts), in the sun's
/// shadow, one of them outlined.
/// </summary>
public sealed class BatchRenderTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const string SceneName = "Batch test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-batch-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        MeshBatcher.Enabled = true;
        Runtime.Reset();
        File.Delete(png);
    }

    private static void Build()
    {
        GameContent.Bootstrap();
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        var cam = view.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        view.AddComponent<Outliner>();
        view.Transform.Position = new Vector3(0f, 1f, -3f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var floor = Primitive.Create(PrimitiveType.Cube, "Floor", new Qentor.Engine.Material(Qentor.Engine.Shader.StandardName) { Color = new Color(0.6f, 0.6f, 0.55f) });
        floor.Transform.LocalScale = new Vector3(10f, 0.1f, 10f);
        // The box is 0.1 thick and centred at -0.05, which puts its top at height 0, where the
        // figures stand.
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        for (int i = 0; i < 2; i++)
        {
            var figure = new GameObject("Figure" + i);
            figure.Transform.Position = new Vector3(i == 0 ? -0.6f : 0.6f, 0f, 0f);
            // Figure 0 only turns, by 0.5 radians. Figure 1 turns by -2.4 and also rolls by 0.15,
            // about 8.6 degrees, so the parts are tested under a tilted parent too.
            figure.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i == 0 ? 0.5f : -2.4f, 0f, i == 0 ? 0f : 0.15f);
            SoldierModel.Build(figure.Transform, 0, null, null);
            if (i == 1)
            {
                var o = figure.AddComponent<Outlinable>();
                o.AddAllChildMeshesToRenderingList();
                o.OutlineColor = Color.Red;
            }
        }
    }

    private byte[] Shoot(bool batched)
    {
        // Must be set before the shot, which builds and draws the scene.
        MeshBatcher.Enabled = batched;
        SceneManager.Register(SceneName, _ => Build());
        WindowHost.Shot(new WindowOptions(Width, Height, SceneName, 1, Hidden: true), 0.1, png);
        // Decoded at once, because the next shot writes to the same path.
        return PngDecoder.Rgb(png);
    }

    [DisplayFact]
    public void BatchedParts_DrawThePictureTheSingleDrawsDo()
    {
        var single = Shoot(batched: false);
        // Clears the first scene's objects, so that the second shot starts from the same state.
        Runtime.Reset();
        var batched = Shoot(batched: true);
        int figurePixels = 0, off = 0;
        for (int i = 0; i < single.Length; i += 3)
        {
            // Counts coloured pixels in the single picture only. The backdrop has equal channels
            // and the floor's own colour is nearly grey, about 153, 153, 140, so a spread above 20
            // points to a figure or its outline.
            if (Math.Abs(single[i] - single[i + 2]) > 20 || Math.Abs(single[i + 1] - single[i + 2]) > 20)
            {
                figurePixels++;
            }
            // The largest difference in one channel decides, so a shift in a single colour is not
            // averaged away by the other two.
            int d = Math.Max(Math.Abs(single[i] - batched[i]), Math.Max(Math.Abs(single[i + 1] - batched[i + 1]), Math.Abs(single[i + 2] - batched[i + 2])));
            if (d > 6)
            {
                off++;
            }
        }
        // Without this, two pictures that both lack the figures would match and pass. The limit
        // below works out as 320 x 240 = 76800 pixels / 500, so at most 153 may differ.
        Assert.True(figurePixels > 500, $"the figures should fill part of the picture, {figurePixels} coloured pixels");
        // Moving vertices on the CPU rounds a little differently at the odd edge pixel, no more.
        Assert.True(off <= single.Length / 3 / 500, $"{off} pixels differ between batched and single draws");
    }
}
