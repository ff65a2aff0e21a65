namespace Qentor.Game;

/// <summary>
/// The result screen beyond its stands: the reason the match ended under the headline and the user's own
/// kills under the stands, whatever the stands show. It also frames the stands for the window's shape:
/// a narrow (portrait) window gets a wider view so all three stands stay in it, and each name card sits
/// under its stand, narrowed when the stands come close.
/// </summary>
public sealed class ResultDetails : MonoBehaviour
{
    public const float BaseFieldOfView = 50f;
    public const float CardWidth = 400f;
    public const float CardHeight = 170f;
    public const float CardLowest = 208f;

    /// <summary>Half the width, in world units at the stands, that the view must always hold.</summary>
    public const float HalfWidthToShow = 3.5f;

    public Label reason = null!;
    public Label ownLine = null!;
    public Label title = null!;
    public List<(Transform Stand, RectTransform Card)> stands = new();

    // The stands' screen positions, kept from frame to frame: the screen is laid out every frame.
    private float[] xs = [];

    protected override void Awake()
    {
        var outcome = MatchSummary.LastOutcome;
        reason.Text = outcome?.ReasonText ?? string.Empty;
        ownLine.Text = outcome is null ? string.Empty
            : $"Your kills: {outcome.UserKills}    Deaths: {outcome.UserDeaths}";
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Lays the screen out for the current window size.</summary>
    public void Fit()
    {
        var canvas = GetComponent<RectTransform>();
        if (canvas is null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }
        var units = canvas.Rect.Size;
        float perPixel = units.X / Screen.Width;
        float wide = MathF.Min(1600f, units.X - 40f);
        title.RectTransform.SizeDelta = title.RectTransform.SizeDelta with { X = wide };
        reason.RectTransform.SizeDelta = reason.RectTransform.SizeDelta with { X = wide };
        ownLine.RectTransform.SizeDelta = ownLine.RectTransform.SizeDelta with { X = MathF.Min(900f, units.X - 40f) };

        var cam = Camera.Main;
        if (cam is null || stands.Count == 0)
        {
            return;
        }
        float distance = MathF.Max(1f, Vector3.Distance(cam.Transform.Position, Vector3.Zero));
        float aspect = (float)Screen.Width / Screen.Height;
        float needed = 2f * MathF.Atan(HalfWidthToShow / distance / aspect) * 180f / MathF.PI;
        cam.FieldOfView = MathF.Max(BaseFieldOfView, needed);

        if (xs.Length != stands.Count)
        {
            xs = new float[stands.Count];
        }
        float lowest = CardLowest;
        for (int i = 0; i < stands.Count; i++)
        {
            var foot = stands[i].Stand.Position with { Y = 0f };
            var at = cam.WorldToScreenPoint(foot);
            xs[i] = at.X * perPixel;
            lowest = MathF.Max(lowest, at.Y * perPixel - CardHeight - 20f);
        }
        float gap = float.MaxValue;
        for (int i = 0; i < xs.Length; i++)
        {
            for (int j = i + 1; j < xs.Length; j++)
            {
                gap = MathF.Min(gap, MathF.Abs(xs[i] - xs[j]));
            }
        }
        // Stands that come close get smaller cards: the whole card shrinks, its lines with it.
        float width = MathF.Min(CardWidth, gap - 16f);
        float scale = width / CardWidth;
        for (int i = 0; i < stands.Count; i++)
        {
            var card = stands[i].Card;
            card.AnchorMin = card.AnchorMax = Vector2.Zero;
            card.SizeDelta = new Vector2(CardWidth, CardHeight);
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            float x = Math.Clamp(xs[i], width / 2f + 8f, units.X - width / 2f - 8f);
            card.AnchoredPosition = new Vector2(x, MathF.Min(lowest, units.Y * 0.5f));
        }
    }
}
