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
        var to = Transform.Position;
        var line = to - from;
        float distance = line.Length();
        bool seen = distance < 1e-3f || !Physics.Raycast(from, line / distance, out _, distance, LayersRay.VisibleLayers());
        group.Alpha = Mathf.MoveTowards(group.Alpha, seen ? 1f : 0f, Time.UnscaledDeltaTime / FadeSeconds);
    }
}
