using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// The bands of the match screen that the HUD keeps for itself, in reference units of its canvas:
/// the timer and team bars at the top, the checkpoint buttons (and under them the health bar) at the
/// bottom. Panels that come and go over a match (the pause menu, the scoreboard) stand between them.
/// </summary>
public static class HudLayout
{
    /// <summary>Height of the top band: the edge margin and the timer with the team bars under it.</summary>
    public const float TopBandHeight = HudParts.Margin + 120f;

    /// <summary>Clear space kept between a panel and the bands.</summary>
    public const float Gap = 16f;

    /// <summary>Top of the checkpoint buttons' row above the screen's bottom edge; the health bar is lower.</summary>
    public static float ButtonsTop => CheckpointButtons.RowLift + CheckpointButtons.RowSize.Y;

    /// <summary>Screen pixels per reference unit of the game's canvases (which match width and height half and half).</summary>
    public static float ScaleFactor(int width, int height) => MathF.Sqrt(width / UiBuild.ReferenceResolution.X * (height / UiBuild.ReferenceResolution.Y));

    /// <summary>
    /// Where a centred panel of <paramref name="panelHeight"/> units goes on a canvas <paramref name="canvasHeight"/>
    /// units tall so that it stays over the checkpoint buttons: its shift up from the centre, and the
    /// scale that makes it fit (1 when it fits as it is).
    /// </summary>
    public static (float OffsetY, float Scale) OverButtons(float canvasHeight, float panelHeight)
    {
        float bottom = ButtonsTop + Gap, top = canvasHeight - Gap;
        float room = MathF.Max(1f, top - bottom);
        float scale = panelHeight > room ? room / panelHeight : 1f;
        return ((bottom + top) * 0.5f - canvasHeight * 0.5f, scale);
    }
}

/// <summary>Keeps a centred panel of an overlay canvas over the checkpoint buttons and the health bar, at every window size.</summary>
public sealed class ClearOfHud : MonoBehaviour
{
    private RectTransform rect = null!;
    private Canvas? canvas;

    protected override void Awake() => rect = GetComponent<RectTransform>()!;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas is null || Screen.Height <= 0)
        {
            return;
        }
        float canvasHeight = Screen.Height / MathF.Max(1e-4f, canvas.ScaleFactor);
        var (offset, scale) = HudLayout.OverButtons(canvasHeight, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, offset);
        rect.LocalScale = new Vector3(scale, scale, 1f);
    }
}
