namespace Qentor.Game.Menus;

/// <summary>
/// The lobby on a tall (portrait) window: the name card moves down to the lower part of the screen,
/// centred, and the camera frames the user's figure and its pad above it, so the card covers neither.
/// </summary>
public sealed class LobbyLayout : MonoBehaviour
{
    public const float CardHeightTall = 0.22f;
    public const float WideFieldOfView = 50f;
    public const float TallFieldOfView = 60f;

    /// <summary>The card's left edge and width on a wide window, in reference units.</summary>
    public const float CardLeft = 80f, CardWidth = 760f;

    // On a tall window the camera looks at the figure from further back and a little below its feet,
    // which lifts the figure into the screen's upper half.
    public static readonly Vector3 TallCameraFromFigure = new(0f, 1.2f, -5f);
    public static readonly Vector3 TallLookFromFigure = new(0f, -0.25f, 0f);

    /// <summary>The card's pieces: all anchored at the left edge, at mid-height on a wide window.</summary>
    public List<RectTransform> card = new();
    public Camera? view;

    /// <summary>The matchmaking panel: over the screen's middle on a wide window, over the card on a tall one, clear of the figure.</summary>
    public RectTransform? matchmaking;

    /// <summary>Where the figure stands; the tall view is framed on it.</summary>
    public Transform? figure;

    private readonly Dictionary<RectTransform, Vector2> widePositions = new();
    private Vector3 wideCamera;
    private Quaternion wideRotation;
    private bool? tallNow;

    protected override void Start()
    {
        foreach (var rt in card)
        {
            widePositions[rt] = rt.AnchoredPosition;
        }
        if (view != null)
        {
            wideCamera = view!.Transform.Position;
            wideRotation = view.Transform.Rotation;
        }
    }

    protected override void LateUpdate()
    {
        bool tall = Screen.Height > Screen.Width;
        if (tallNow == tall)
        {
            return;
        }
        tallNow = tall;
        // Tall: the card's anchor moves to the bottom centre, so its left edge sits half its width left of the middle.
        var anchor = tall ? new Vector2(0.5f, CardHeightTall) : new Vector2(0f, 0.5f);
        float shift = tall ? -(CardLeft + CardWidth / 2f) : 0f;
        foreach (var rt in card)
        {
            rt.AnchorMin = rt.AnchorMax = anchor;
            var wide = widePositions.TryGetValue(rt, out var p) ? p : rt.AnchoredPosition;
            rt.AnchoredPosition = wide with { X = wide.X + shift };
        }
        if (matchmaking != null)
        {
            matchmaking!.AnchorMin = matchmaking.AnchorMax = tall ? new Vector2(0.5f, CardHeightTall) : new Vector2(0.5f, 0.5f);
        }
        if (view == null)
        {
            return;
        }
        view!.FieldOfView = tall ? TallFieldOfView : WideFieldOfView;
        if (tall && figure != null)
        {
            var at = figure!.Position;
            view.Transform.Position = at + TallCameraFromFigure;
            view.Transform.LookAt(at + TallLookFromFigure);
        }
        else
        {
            view.Transform.Position = wideCamera;
            view.Transform.Rotation = wideRotation;
        }
    }
}
