using Qentor.Desktop.Window;
using Qentor.Engine;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>The renderer follows the player's graphics settings while it runs, and the command line's quality until the player picks one.</summary>
public sealed class QualitySettingsTests : IDisposable
{
    private const string SceneName = "Quality test";
    private readonly string png = Path.Combine(Path.GetTempPath(), "qentor-quality-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose()
    {
        UserSettings.Quality = GraphicsQuality.Medium;
        UserSettings.RenderScale = 1f;
        Runtime.Reset();
        File.Delete(png);
    }

    [DisplayFact]
    public void ChangingQualityAndRenderScale_AppliesToTheRunningRenderer()
    {
        SceneManager.Register(SceneName, _ => new GameObject("View") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        UserSettings.Quality = GraphicsQuality.Medium;
        var seen = new List<(GraphicsQuality Level, float Scale)>();
        WindowHost.Shot(new WindowOptions(160, 120, SceneName, 1, Hidden: true, Quality: GraphicsQuality.High), 0.1, png,
            inspect: r => seen.Add((r.Quality.Level, r.RenderScale)),
            onFrame: i =>
            {
                if (i == 1)
                {
                    UserSettings.Quality = GraphicsQuality.Low;
                    UserSettings.RenderScale = 0.5f;
                }
            });
        var (level, scale) = Assert.Single(seen);
        Assert.Equal(GraphicsQuality.Low, level);
        // Low draws at 75 % of the window, times the player's half.
        Assert.Equal(0.375f, scale, 3);
    }
}
