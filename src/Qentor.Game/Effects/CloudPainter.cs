/*
 * Gathers the mesh renderers below its object once, in Awake, then recolours one shared material
 * and hands it to them there and on each preset update until destroyed.
 */
using Qentor.Game;

namespace Qentor.Utils;

/// <summary>Paints its clouds with the shared cloud material in the creative preset's cloud colour.</summary>
public class CloudPainter : MonoBehaviour
{
    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    protected override void Awake()
    {
        renderers = GetComponentsInChildren<MeshRenderer>().ToArray();
        UAPreset.Instance.OnUpdateSettings += ApplyMaterials;
        ApplyMaterials();
    }

    protected override void OnDestroy() => UAPreset.Instance.OnUpdateSettings -= ApplyMaterials;

    private void ApplyMaterials()
    {
        var material = GameSettings.Instance.CloudMaterial;
        if (material is null)
        {
            return;
        }
        // Colours the shared material itself, so everything drawn with it changes too.
        material.Color = UAPreset.Instance.CloudColor;
        foreach (var r in renderers)
        {
            // The array is never refreshed, so a renderer destroyed since Awake is skipped here.
            if (r != null)
            {
                r.SharedMaterial = material;
            }
        }
    }
}
