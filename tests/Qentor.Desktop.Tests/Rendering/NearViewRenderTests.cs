/*
 * Renders a small scene in a hidden window and checks what is drawn when geometry sits almost
 * against the camera. The test registers Build under the scene name, WindowHost.Shot runs that
 * scene and writes a PNG, and three pixels of the picture are then compared with the colours of
 * the three bodies. The wall is on layer 0 and the two fighters on ContentLayers.SubCharacter, so
 * layer and distance are what tell the cases apart.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class NearViewRenderTests : IDisposable
{
    private const string SceneName = "Near view test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-near-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose() => File.Delete(png);

    // The eye looks down +Z with a 5 cm near plane: a green wall's face is 3 cm off on the left, a red
    // fighter is 15 cm off on the right, and a blue fighter stands 3 m off, high in the view.
    private static void Build()
    {
        var view = new GameObject("View") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        view.NearClipPlane = 0.05f;
        // Centre z 0.53 less half the depth puts the near face at 0.03, inside the 0.05 near
        // plane; the right face ends at x -0.002, just left of the view's middle.
        Box("Wall", 0, new Vector3(-1.002f, 0f, 0.53f), new Vector3(2f, 2f, 1f), Color.Green);
        // Its face at z 0.15 lies beyond the near plane, so plain clipping would not remove it.
        Fighter("Close", new Vector3(0.252f, 0f, 0.4f), new Vector3(0.5f, 1f, 0.5f), Color.Red);
        // The underside is at y 0.5, above eye level, which leaves grey backdrop behind the close
        // fighter at the middle row.
        Fighter("Far", new Vector3(0f, 1.25f, 3.25f), new Vector3(4f, 1.5f, 0.5f), Color.Blue);
    }

    private static GameObject Box(string name, int layer, Vector3 at, Vector3 size, Color colour)
    {
        var box = Primitive.Create(PrimitiveType.Cube, name, new Qentor.Engine.Material(Qentor.Engine.Shader.UnlitName) { Color = colour });
        box.Layer = layer;
        box.Transform.Position = at;
        box.Transform.LocalScale = size;
        return box;
    }

    private static void Fighter(string name, Vector3 at, Vector3 size, Color colour)
    {
        var root = new GameObject(name) { Layer = ContentLayers.SubCharacter };
        Box(name + " body", ContentLayers.SubCharacter, at, size, colour).Transform.SetParent(root.Transform, true);
    }

    [DisplayFact]
    public void AWallAtTheLensIsDrawn_AndABodyAtTheLensIsLeftOut_WhileAFartherOneStays()
    {
        SceneManager.Register(SceneName, _ => Build());
        WindowHost.Shot(new WindowOptions(160, 120, SceneName, 1, Hidden: true), 0.1, png);
        var shot = Raylib.LoadImage(png);
        var wall = Raylib.GetImageColor(shot, 40, 60);
        var close = Raylib.GetImageColor(shot, 120, 60);
        var far = Raylib.GetImageColor(shot, 100, 15);
        Raylib.UnloadImage(shot);

        Assert.True(wall.G > 200 && wall.R < 40, $"the wall 3 cm off should fill the left, got {wall.R},{wall.G},{wall.B}");
        // Half grey is about 128; equal red and blue also rule out a faint red tint.
        Assert.True(close.R is > 110 and < 145 && close.R == close.B, $"the fighter 15 cm off should not be drawn, got {close.R},{close.G},{close.B}");
        Assert.True(far.B > 200 && far.R < 40, $"the fighter 3 m off should be drawn, got {far.R},{far.G},{far.B}");
    }
}
