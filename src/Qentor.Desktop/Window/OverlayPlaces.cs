using System.Numerics;
using Qentor.Ui;
using Raylib_cs;

namespace Qentor.Desktop.Window;

/// <summary>
/// Where the window's own overlays go so that they never cover the health bar (bottom left), the
/// checkpoint buttons or the result screen's button (bottom centre): the frame rate in the bottom
/// right corner, a notice at the top centre under the match's timer and team bars. Screen pixels,
/// origin top left.
/// </summary>
internal static class OverlayPlaces
{
    private const float Edge = 10f;

    public static Vector2 FrameRate(int width, int height, float textWidth, float textHeight)
        => new(width - Edge - textWidth, height - Edge - textHeight);

    public static Rectangle Notice(int width, int height, float boxWidth, float boxHeight)
    {
        float top = (HudLayout.TopBandHeight + Edge) * HudLayout.ScaleFactor(width, height);
        return new Rectangle(width / 2f - boxWidth / 2f, top, boxWidth, boxHeight);
    }
}
