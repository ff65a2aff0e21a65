namespace Qentor.Ui;

/// <summary>
/// Keeps a fighter's over-head canvas readable on screen (<see cref="OnScreenPlacement"/>): a fighter
/// close in front of the camera would otherwise have its name plate above the top edge. The canvas
/// sits on its anchor (its parent) and moves only in the late update, after it faced the camera.
/// </summary>
public class OnScreenClamp : MonoBehaviour
{
    /// <summary>Pixels kept clear at the screen's side edges.</summary>
    public const float Margin = 6f;

    /// <summary>Share of the screen's height kept clear at the top: the timer and the team bars stand there.</summary>
    public const float TopInsetShare = 0.14f;

    private RectTransform rect = null!;

    protected override void Awake() => rect = GetComponent<RectTransform>()!;

    protected override void LateUpdate()
    {
        if (Transform.Parent is not { } anchor || Camera.Main is not { } camera || camera == null)
        {
            return;
        }
        Transform.LocalPosition = Vector3.Zero;
        var at = camera.WorldToScreenPoint(anchor.Position);
        float floor = anchor.Parent is { } fighter ? camera.WorldToScreenPoint(fighter.Position).Y : float.NegativeInfinity;
        var screen = camera.PixelRect;
        var shift = OnScreenPlacement.Offset(rect.GetScreenRect(camera), at, floor, screen, Margin, screen.Height * TopInsetShare);
        if (shift != Vector2.Zero)
        {
            Transform.Position = camera.ScreenToWorldPoint(new Vector3(at.X + shift.X, at.Y + shift.Y, at.Z));
        }
    }
}
