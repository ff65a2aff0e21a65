namespace DevMenu;

/// <summary>
/// Keeps a centre-anchored element inside its parent (the screen) with a margin, however the window is
/// shaped: a place chosen for a wide screen is pulled in on a narrow one, and a drag cannot lose it.
/// </summary>
public sealed class KeepOnScreen : MonoBehaviour
{
    public float margin = 16f;

    protected override void LateUpdate() => Clamp();

    public void Clamp()
    {
        var rect = GetComponent<RectTransform>();
        if (rect?.ParentRect is not { } parent)
        {
            return;
        }
        var half = parent.Rect.Size / 2f;
        var size = rect.Rect.Size;
        var at = rect.AnchoredPosition;
        // The anchored position is the pivot's place relative to the parent's centre.
        float left = -half.X + margin + size.X * rect.Pivot.X, right = half.X - margin - size.X * (1f - rect.Pivot.X);
        float bottom = -half.Y + margin + size.Y * rect.Pivot.Y, top = half.Y - margin - size.Y * (1f - rect.Pivot.Y);
        var clamped = new Vector2(left <= right ? Math.Clamp(at.X, left, right) : 0f, bottom <= top ? Math.Clamp(at.Y, bottom, top) : 0f);
        if (clamped != at)
        {
            rect.AnchoredPosition = clamped;
        }
    }
}
