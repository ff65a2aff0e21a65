/*
 * Centres its active children by summing their widths in one pass and placing them in a second,
 * repeated in every late update so a child shown, hidden or resized is picked up.
 */
namespace Qentor.Ui;

/// <summary>Lines its active children up left to right, centred in its rectangle, each at its own width.</summary>
public class HudRow : MonoBehaviour
{
    public float spacing;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float total = 0f;
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                total += rt.SizeDelta.X;
                n++;
            }
        }
        // Gaps stand only between children: widths 40 and 60 with spacing 10 total 110, so x
        // starts at -55 and the centres land at -35 and 25.
        total += spacing * Math.Max(0, n - 1);
        float x = -total * 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X * 0.5f, 0f);
            x += rt.SizeDelta.X + spacing;
        }
    }

    protected override void LateUpdate() => Arrange();
}
