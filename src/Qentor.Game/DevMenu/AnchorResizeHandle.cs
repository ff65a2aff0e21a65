using Qentor.Engine;

/// <summary>
/// A drag handle that moves the lower edge of <see cref="RectTransform"/> with the pointer, between the
/// bottom (0) and the top (1) of the screen.
/// </summary>
public sealed class AnchorResizeHandle : MonoBehaviour, IDragHandler
{
    /// <summary>The rectangle whose lower anchor follows the drag.</summary>
    public RectTransform? RectTransform;

    private RectTransform? ownRectTransform;

    protected override void Awake() => ownRectTransform = GetComponent<RectTransform>();

    public void OnDrag(PointerEventData eventData)
    {
        if (RectTransform is null || Screen.Height <= 0) return;
        // Screen positions grow upwards from the bottom edge, as anchors do.
        float y = Math.Clamp(eventData.Position.Y / Screen.Height, 0f, 1f);
        RectTransform.AnchorMin = new Vector2(RectTransform.AnchorMin.X, y);
    }
}
