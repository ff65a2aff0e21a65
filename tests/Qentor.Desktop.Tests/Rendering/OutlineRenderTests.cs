using Qentor.Desktop.Tests.Hud;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Qentor.Engine.Material;
using Shader = Qentor.Engine.Shader;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// The outline effect drawn for real: a white box before a grey backdrop, outlined in red; and a
/// box hidden behind a wall. The band must show the outline colour around the silhouette and
/// nowhere else; the back mask shows it only where the object is hidden.
/// </summary>
public sealed class OutlineRenderTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const string SceneName = "Outline test";
    private static readonly Color Backdrop = new(0.5f, 0.5f, 0.5f);
    private static readonly Color WallColour = new(0.3f, 0.3f, 0.3f);
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-outline-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        Runtime.Reset();
        File.Delete(png);
    }

    // A box 1 m across, 5 m in front of the camera, in the middle of the picture; a wall at 3 m
    // in front of it when asked. The box's front face spans about 23 pixels either side of the centre.
    private static void Build(bool wall, Outlinable.OutlineMask mask, bool outlined)
    {
        Qentor.Game.Content.GameContent.Bootstrap();
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        var cam = view.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Backdrop;
        view.AddComponent<Outliner>();
        var box = Primitive.Create(PrimitiveType.Cube, "Box", new Material(Shader.UnlitName) { Color = Color.White });
        box.Transform.Position = new Vector3(0, 0, 5);
        if (outlined)
        {
            var o = box.AddComponent<Outlinable>();
            o.AddAllChildMeshesToRenderingList();
            o.OutlineColor = Color.Red;
            o.Mask = mask;
        }
        if (wall)
        {
            var w = Primitive.Create(PrimitiveType.Cube, "Wall", new Material(Shader.UnlitName) { Color = WallColour });
            w.Transform.Position = new Vector3(0, 0, 3);
            w.Transform.LocalScale = new Vector3(4, 4, 0.1f);
        }
    }

    private Image Shoot(bool wall, Outlinable.OutlineMask mask, bool outlined = true)
    {
        SceneManager.Register(SceneName, _ => Build(wall, mask, outlined));
        WindowHost.Shot(new WindowOptions(Width, Height, SceneName, 1, Hidden: true), 0.1, png);
        return Raylib.LoadImage(png);
    }

    private static Raylib_cs.Color At(Image image, int dx, int dy) => Raylib.GetImageColor(image, Width / 2 + dx, Height / 2 + dy);

    private static bool Reddish(Raylib_cs.Color c) => c.R > c.G + 40 && c.R > c.B + 40;

    private static string Rgb(Raylib_cs.Color c) => $"{c.R},{c.G},{c.B}";

    [DisplayFact]
    public void AVisibleOutlinedBox_HasARedBandAroundIt_AndNowhereElse()
    {
        var image = Shoot(wall: false, Outlinable.OutlineMask.None);
        try
        {
            var body = At(image, 0, 0);
            Assert.True(body.R > 240 && body.G > 240 && body.B > 240, $"the body is cut out of the band and keeps its white, got {Rgb(body)}");
            foreach (var (dx, dy) in new[] { (29, 0), (-29, 0), (0, 29), (0, -29) })
            {
                var band = At(image, dx, dy);
                Assert.True(Reddish(band), $"just outside the silhouette at ({dx},{dy}) the band should be red, got {Rgb(band)}");
            }
            foreach (var (x, y) in new[] { (5, 5), (Width - 6, 5), (5, Height - 6), (Width - 6, Height - 6), (Width / 2 + 90, Height / 2) })
            {
                var far = Raylib.GetImageColor(image, x, y);
                Assert.True(Math.Abs(far.R - 128) <= 2 && far.R == far.G && far.G == far.B, $"far from the box at ({x},{y}) the backdrop is untouched, got {Rgb(far)}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void WithoutOutlinables_TheFrameIsUntouched()
    {
        var image = Shoot(wall: false, Outlinable.OutlineMask.None, outlined: false);
        try
        {
            var beside = At(image, 29, 0);
            Assert.True(Math.Abs(beside.R - 128) <= 2 && beside.R == beside.G, $"no band without an outlinable, got {Rgb(beside)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Hidden or in view, with each mask: where the band must show (on the wall around the hidden box, or around the visible one).
    [DisplayTheory]
    [InlineData(true, Outlinable.OutlineMask.Back, true)]
    [InlineData(true, Outlinable.OutlineMask.None, false)]
    [InlineData(true, Outlinable.OutlineMask.Front, false)]
    [InlineData(false, Outlinable.OutlineMask.Back, false)]
    [InlineData(false, Outlinable.OutlineMask.Front, true)]
    public void TheBand_FollowsTheMask_ForAHiddenOrVisibleBox(bool hidden, Outlinable.OutlineMask mask, bool bandShows)
    {
        var image = Shoot(wall: hidden, mask);
        try
        {
            // Behind the wall the box's front face is smaller: about 20 pixels either side.
            var band = At(image, hidden ? 25 : 29, 0);
            Assert.True(Reddish(band) == bandShows, $"{(hidden ? "hidden" : "visible")} box, mask {mask}: band {(bandShows ? "expected" : "not expected")}, got {Rgb(band)}");
            var centre = At(image, 0, 0);
            var expected = hidden ? (byte)77 : (byte)255;
            Assert.True(Math.Abs(centre.R - expected) <= 3 && centre.R == centre.G, $"the body itself is never covered by the band, got {Rgb(centre)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
