using Qentor.Game;

namespace Qentor.Ui;

/// <summary>Grows a world-space label with its distance from the main camera so it keeps a near-constant size on screen.</summary>
public class UiScaler : MonoBehaviour
{
    public Vector3 nativeScale;

    protected override void Start()
    {
        nativeScale = Transform.LocalScale;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var settings = GameSettings.Instance;
        var cam = Camera.Main;
        if (cam is null || !settings.UiScaleEnabled)
        {
            Transform.LocalScale = nativeScale;
            return;
        }
        float d = Vector3.Distance(Transform.Position, cam.Transform.Position);
        float curve = settings.UiScaleCurve?.Evaluate(d) ?? 1f;
        Transform.LocalScale = nativeScale * curve * (d * settings.UiScaleFactor);
    }
}
