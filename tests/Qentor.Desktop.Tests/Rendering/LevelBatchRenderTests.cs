using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;
using Material = Qentor.Engine.Material;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// The level's boxes merged into one mesh per look must draw the picture they draw one by one,
/// in far fewer draws; a box that moves, goes or changes colour after the merge is drawn as it
/// now is.
/// </summary>
public sealed class LevelBatchRenderTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const string SceneName = "Level batch test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-level-batch-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        LevelBatches.Enabled = true;
        Runtime.Reset();
        File.Delete(png);
    }

    private (byte[] Pixels, int Draws) Shoot(WindowOptions options, double seconds, bool batched, Action? beforePicture = null)
    {
        LevelBatches.Enabled = batched;
        int draws = 0;
        WindowHost.Shot(options, seconds, png, inspect: r => draws = r.DrawCalls, beforePicture: beforePicture);
        try
        {
            return (PngDecoder.Rgb(png), draws);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    private static (int Off, int Max) Compare(byte[] a, byte[] b)
    {
        int off = 0, max = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            off += d > 6 ? 1 : 0;
            max = Math.Max(max, d);
        }
        return (off, max);
    }

    [DisplayFact]
    public void AMatch_DrawnWithItsLevelMerged_LooksTheSame_InFewerDraws()
    {
        var options = new WindowOptions(640, 360, GameScenes.Game, 1, Hidden: true, Quality: GraphicsQuality.Medium);
        var single = Shoot(options, 3, batched: false);
        var merged = Shoot(options, 3, batched: true);
        Assert.True(merged.Draws * 4 < single.Draws * 3, $"{merged.Draws} draws merged against {single.Draws} one by one");
        var (off, max) = Compare(single.Pixels, merged.Pixels);
        // Vertices moved into world space on the CPU round a little differently from the GPU's
        // model matrix: a far fence's slats, thinner than a pixel, land on the other side of the
        // odd pixel's centre. Nothing else moves.
        Assert.True(off <= single.Pixels.Length / 3 / 250, $"{off} pixels differ by more than 6 (largest difference {max})");
    }

    // A fence of posts of one look on the level's layer, seen from the front, under the sun.
    private static readonly List<GameObject> Posts = new();

    private static void Build()
    {
        GameContent.Bootstrap();
        Posts.Clear();
        var view = new GameObject("View") { Tag = Camera.MainCameraTag };
        var cam = view.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.5f, 0.6f, 0.8f);
        view.Transform.Position = new Vector3(0f, 1f, -4f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var look = new Material(Qentor.Engine.Shader.StandardName) { Name = "Level_Fence", Color = new Color(0.45f, 0.32f, 0.2f) };
        for (int i = 0; i < 6; i++)
        {
            var post = Primitive.Create(PrimitiveType.Cube, "Post" + i, look);
            post.Layer = ContentLayers.Level;
            post.Transform.LocalScale = new Vector3(0.3f, 1.6f, 0.3f);
            post.Transform.Position = new Vector3(-2.5f + i, 0.8f, 0f);
            Posts.Add(post);
        }
    }

    [DisplayFact]
    public void ABoxChangedAfterTheMerge_IsDrawnAsItNowIs()
    {
        SceneManager.Register(SceneName, _ => Build());
        var options = new WindowOptions(Width, Height, SceneName, 1, Hidden: true);
        foreach (var change in new[] { "moved", "hidden", "recoloured" })
        {
            void Change()
            {
                var post = Posts[2];
                switch (change)
                {
                    case "moved":
                        post.Transform.Position += new Vector3(0.4f, 0.5f, 0f);
                        break;
                    case "hidden":
                        post.SetActive(false);
                        break;
                    default:
                        post.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.9f, 0.1f, 0.1f);
                        break;
                }
            }
            var single = Shoot(options, 0.1, batched: false, Change);
            var merged = Shoot(options, 0.1, batched: true, Change);
            // A stale merge would show the post where, or as, it was: a thousand pixels and more.
            var (off, max) = Compare(single.Pixels, merged.Pixels);
            Assert.True(off <= 20, $"{change}: {off} pixels differ by more than 6 (largest difference {max})");
        }
    }
}
