namespace Qentor.Engine;

/// <summary>
/// Settings shared by an object and everything under it: an alpha multiplied into every graphic, whether
/// widgets respond (<see cref="Interactable"/>) and whether its graphics are hit by pointers
/// (<see cref="BlocksRaycasts"/>). Nested groups combine (alphas multiply, flags AND) unless a group sets
/// <see cref="IgnoreParentGroups"/>. A disabled group has no effect. Alpha is a plain property so a tween can drive it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity multiplied into everything below; clamped into [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha, interactable and raycast flags of the groups on and above an object.</summary>
    public static void Evaluate(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
            {
                continue;
            }
            alpha *= g.alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
    }
}
