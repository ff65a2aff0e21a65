using Qentor.Game;

namespace Qentor.Ui;

/// <summary>
/// Hides an over-head canvas while level geometry stands between the main camera and it, so name
/// plates never show an enemy through a wall. It fades rather than blinks at a wall's edge.
/// </summary>
public class SightFade : MonoBehaviour
{
    public const float FadeSeconds = 0.15f;

    private CanvasGroup group = null!;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera || camera == null)
        {
            return;
        }
        var from = camera.Transform.Position;
        // Seen or not is decided at the plate's anchor over the fighter's head: the plate itself may be
        // slid on screen, clear of the edges and of other plates, and must not blink as it moves.
        var to = Transform.Parent is { } anchor ? anchor.Position : Transform.Position;
        var line = to - from;
        float distance = line.Length();
        bool seen = distance < 1e-3f || !Physics.Raycast(from, line / distance, out _, distance, LayersRay.VisibleLayers());
        group.Alpha = Mathf.MoveTowards(group.Alpha, seen ? 1f : 0f, Time.UnscaledDeltaTime / FadeSeconds);
    }
}
