namespace Qentor.Ui;

/// <summary>
/// Keeps the fighters' over-head canvases readable on screen (<see cref="OnScreenPlacement"/>): a
/// fighter close in front of the camera would otherwise have its name plate above the top edge, and
/// plates of fighters side by side would cover each other or the capture message. A canvas sits on its
/// anchor (its parent) and moves only in the late update; the first clamp to run in a frame lays out
/// every plate at once (<see cref="PlateLayout"/>), nearest first, so the order the clamps run in
/// does not matter.
/// </summary>
public class OnScreenClamp : MonoBehaviour
{
    /// <summary>Pixels kept clear at the side edges.</summary>
    public const float Margin = 6f;

    /// <summary>Share of the screen's height kept clear at the top: the timer and the team bars stand there.</summary>
    public const float TopInsetShare = 0.14f;

    /// <summary>A plate fainter than this (behind a wall) takes no room.</summary>
    private const float ShownAlpha = 0.05f;

    private static readonly List<OnScreenClamp> Live = new();
    private static readonly List<(OnScreenClamp Clamp, Vector3 At, Vector2 Shift, Rect Rect)> Shown = new();
    private static readonly List<Rect> Rects = new();
    private static readonly List<Rect> Blockers = new();
    private static readonly List<float> Shifts = new();
    private static int laidOutFrame = -1;
    private static CapturePointUi? capturePill;

    private RectTransform rect = null!;
    private CanvasGroup? group;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>()!;
        group = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    protected override void LateUpdate()
    {
        if (Time.FrameCount == laidOutFrame || Camera.Main is not { } camera || camera == null)
        {
            return;
        }
        laidOutFrame = Time.FrameCount;
        LayOut(camera);
    }

    private static void LayOut(Camera camera)
    {
        var screen = camera.PixelRect;
        float topInset = screen.Height * TopInsetShare;
        Shown.Clear();
        foreach (var clamp in Live)
        {
            if (clamp.Place(camera, screen, topInset) is { } placed)
            {
                Shown.Add(placed);
            }
        }
        if (Shown.Count == 0)
        {
            return;
        }
        Shown.Sort(static (a, b) => a.At.Z.CompareTo(b.At.Z));
        Rects.Clear();
        foreach (var s in Shown)
        {
            Rects.Add(s.Rect);
        }
        Blockers.Clear();
        // A scene without the HUD (a gallery) has no capture message: look again only now and then.
        if (capturePill == null && Time.FrameCount % 60 == 0)
        {
            capturePill = FindObjectOfType<CapturePointUi>();
        }
        if (capturePill != null && capturePill.messageView.ActiveInHierarchy && capturePill.messageView.GetComponent<RectTransform>() is { } pill)
        {
            Blockers.Add(pill.GetScreenRect());
        }
        PlateLayout.Resolve(Rects, Blockers, screen, topInset, Shifts);
        for (int i = 0; i < Shown.Count; i++)
        {
            var (clamp, at, shift, _) = Shown[i];
            if (Shifts[i] != 0f)
            {
                clamp.Transform.Position = camera.ScreenToWorldPoint(new Vector3(at.X + shift.X, at.Y + shift.Y + Shifts[i], at.Z));
            }
        }
    }

    // Faces the camera, goes back onto its anchor and slides inside the screen; the placed rectangle,
    // or null when the plate is not shown (no anchor, behind the camera, off screen, behind a wall).
    private (OnScreenClamp, Vector3, Vector2, Rect)? Place(Camera camera, Rect screen, float topInset)
    {
        if (Transform.Parent is not { } anchor)
        {
            return null;
        }
        Transform.Rotation = camera.Transform.Rotation;
        Transform.LocalPosition = Vector3.Zero;
        var at = camera.WorldToScreenPoint(anchor.Position);
        float floor = anchor.Parent is { } fighter ? camera.WorldToScreenPoint(fighter.Position).Y : float.NegativeInfinity;
        var own = rect.GetScreenRect(camera);
        var shift = OnScreenPlacement.Offset(own, at, floor, screen, Margin, topInset);
        if (shift != Vector2.Zero)
        {
            Transform.Position = camera.ScreenToWorldPoint(new Vector3(at.X + shift.X, at.Y + shift.Y, at.Z));
        }
        var placed = new Rect(own.X + shift.X, own.Y + shift.Y, own.Width, own.Height);
        bool onScreen = at.Z > 0f && placed.XMax > screen.XMin && placed.XMin < screen.XMax && placed.YMax > screen.YMin && placed.YMin < screen.YMax;
        if (!onScreen || (group is not null && group.Alpha < ShownAlpha))
        {
            return null;
        }
        return (this, at, shift, placed);
    }
}
