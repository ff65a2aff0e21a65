namespace Qentor.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Stacks its active children from the top down, in sibling order, each as tall as its own
/// <see cref="RectTransform.SizeDelta"/> y, with <see cref="Spacing"/> between them. With
/// <see cref="ChildControlWidth"/> each child spans the width inside the padding. With
/// <see cref="FitHeightToContent"/> the group's own height becomes the stack's (its vertical anchors should
/// coincide). It arranges when the interface is laid out and in its late update, so children added during a
/// frame are in place before the frame is drawn.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public bool FitHeightToContent { get; set; }

    /// <summary>The stack's height including padding, as of the last arrangement.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float y = -Padding.Top;
        int placed = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            if (placed > 0)
            {
                y -= Spacing;
            }
            var pivot = rt.Pivot;
            float x = rt.AnchoredPosition.X;
            var size = rt.SizeDelta;
            if (ChildControlWidth)
            {
                rt.AnchorMin = new Vector2(0f, 1f);
                rt.AnchorMax = new Vector2(1f, 1f);
                size.X = -(Padding.Left + Padding.Right);
                x = Padding.Left * (1f - pivot.X) - Padding.Right * pivot.X;
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            }
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(x, y - size.Y * (1f - pivot.Y));
            y -= size.Y;
            placed++;
        }
        ContentHeight = -y + Padding.Bottom;
        if (FitHeightToContent && GameObject.GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = own.SizeDelta with { Y = ContentHeight };
        }
    }

    protected internal override void LateUpdate() => Arrange();
}
