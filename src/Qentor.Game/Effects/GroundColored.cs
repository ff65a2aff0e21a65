namespace Qentor;

/// <summary>Tints the ground with the creative preset's ground colour, again on every preset change.</summary>
public class GroundColored : MonoBehaviour
{
    public MeshRenderer? meshRenderer;

    private bool subscribed;

    protected override void Start()
    {
        Apply();
        UAPreset.Instance.OnUpdateSettings += Apply;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            UAPreset.Instance.OnUpdateSettings -= Apply;
        }
    }

    private void Apply()
    {
        if (meshRenderer != null && meshRenderer!.Material is { } material)
        {
            material.Color = UAPreset.Instance.GroundColor;
        }
    }
}
