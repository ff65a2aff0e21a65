namespace Qentor;

/// <summary>
/// Shows or hides a HUD element by the creative preset's interface groups: alpha 1 while every one of
/// <see cref="uiGroups"/> is on and the interface is enabled, else 0. Only the alpha of the element's
/// canvas group changes; the element stays active and keeps its input settings.
/// </summary>
public class ActiveUIForUA : MonoBehaviour
{
    public CanvasGroup? canvasGroup;
    public UiGroup uiGroups;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        Apply();
        UAPreset.Instance.OnUpdateSettings += Apply;
    }

    protected override void OnDestroy() => UAPreset.Instance.OnUpdateSettings -= Apply;

    private void Apply()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = UAPreset.Instance.IsShown(uiGroups) ? 1f : 0f;
        }
    }
}
