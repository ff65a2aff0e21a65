namespace Qentor.Engine;

/// <summary>
/// Scrolls a taller <see cref="Content"/> rectangle inside its own (the viewport; add a
/// <see cref="RectMask2D"/> beside it to clip). Dragging anywhere on it that no inner widget drags (a
/// slider keeps its own drags) moves the content with the pointer; the mouse wheel moves it by
/// <see cref="ScrollSensitivity"/> units a notch. The content is expected anchored and pivoted at its top;
/// its offset is kept between 0 (top showing) and the amount it is taller than the viewport.
/// Only vertical scrolling is modelled.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 lastLocal;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>How far the content can move: its height beyond the viewport's, or 0.</summary>
    public float ScrollRange
    {
        get
        {
            var viewport = GameObject.GetComponent<RectTransform>();
            if (Content is not { } content || !content || viewport is null)
            {
                return 0f;
            }
            return MathF.Max(0f, content.Rect.Height - viewport.Rect.Height);
        }
    }

    /// <summary>1 with the top showing, 0 scrolled to the bottom (1 when nothing can scroll).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f || Content is null ? 1f : 1f - Mathf.Clamp01(Content.AnchoredPosition.Y / range);
        }
        set
        {
            if (Content is { } content && content)
            {
                content.AnchoredPosition = content.AnchoredPosition with { Y = (1f - Mathf.Clamp01(value)) * ScrollRange };
            }
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => IsDragging = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
        {
            return;
        }
        IsDragging = Local(eventData.Position, eventData.PressEventCamera, out lastLocal);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || !Local(eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        Move(local.Y - lastLocal.Y);
        lastLocal = local;
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData) => Move(-eventData.ScrollDelta.Y * ScrollSensitivity);

    private void Move(float dy)
    {
        if (Content is not { } content || !content)
        {
            return;
        }
        content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(content.AnchoredPosition.Y + dy, 0f, ScrollRange) };
    }

    private bool Local(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        var viewport = GameObject.GetComponent<RectTransform>();
        return viewport is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, screen, camera, out local);
    }

    // The content may shrink (a page rebuilt): keep it inside the range.
    protected internal override void LateUpdate() => Move(0f);
}
