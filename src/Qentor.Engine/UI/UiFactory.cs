namespace Qentor.Engine;

/// <summary>
/// The one vocabulary for building interface elements in code. An element is a new object under a
/// parent with a <see cref="RectTransform"/>, placed one of three ways:
/// <list type="bullet">
/// <item><see cref="Element"/>: not placed yet (centred, 100 x 100), for a caller that places it later.</item>
/// <item><see cref="Rect"/>: at an anchor point of the parent (0..1 each way), offset by a position, with a
/// size; the pivot is the anchor unless given, so (1, 1) means "from the top right corner".</item>
/// <item><see cref="Fill"/>: stretched over the whole parent, inset by margins.</item>
/// <item><see cref="Span"/>: stretched between two anchor points, inset by offsets.</item>
/// </list>
/// Then a graphic goes on it: <see cref="AddImage"/>, <see cref="AddPanel"/> (a rounded rectangle
/// drawn at the element's own size) or <see cref="AddLabel"/>. <see cref="Canvas"/> makes the root of
/// a screen scaled from a reference resolution. Sizes and positions are in the canvas's reference units.
/// </summary>
/// <example>
/// <code>
/// var canvas = UiFactory.Canvas("Pause", sortingOrder: 50, ReferenceResolution);
/// var box = UiFactory.Rect(canvas.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
/// box.AddPanel(PanelColor, radius: 24f);
/// UiFactory.Rect(box.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(560f, 60f)).AddLabel("Paused", 40f, Color.White);
/// </code>
/// </example>
public static class UiFactory
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A new element under <paramref name="parent"/>, centred and 100 x 100 until placed.</summary>
    public static RectTransform Element(Transform parent, string name) => New(parent, name);

    /// <summary>A new element at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>, of <paramref name="size"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = New(parent, name);
        rt.Place(anchor, position, size, pivot);
        return rt;
    }

    /// <summary>A new element covering its parent, with <paramref name="insetMin"/> in from the bottom left and <paramref name="insetMax"/> in from the top right.</summary>
    public static RectTransform Fill(Transform parent, string name, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        var rt = New(parent, name);
        rt.FillParent(insetMin, insetMax);
        return rt;
    }

    /// <summary>
    /// A new element stretched from <paramref name="anchorMin"/> to <paramref name="anchorMax"/> of the
    /// parent; <paramref name="offsetMin"/> and <paramref name="offsetMax"/> move its corners (a row across
    /// the top: anchors (0, 1) and (1, 1), offsets (0, -height) and (0, 0)).
    /// </summary>
    public static RectTransform Span(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        var rt = New(parent, name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? Centre;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>Places an existing element at an anchor point, as <see cref="Rect"/> does.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Stretches an existing element over its parent, as <see cref="Fill"/> does.</summary>
    public static RectTransform FillParent(this RectTransform rt, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Centre;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        if (insetMin != Vector2.Zero || insetMax != Vector2.Zero)
        {
            rt.OffsetMin = insetMin;
            rt.OffsetMax = -insetMax;
        }
        return rt;
    }

    /// <summary>An image of <paramref name="color"/> (tinting <paramref name="sprite"/> when given) on the element; it takes pointer hits when <paramref name="raycastTarget"/>.</summary>
    public static Image AddImage(this RectTransform rt, Color color, Sprite? sprite = null, bool raycastTarget = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A rounded rectangle of <paramref name="color"/> drawn at the element's current size (at least
    /// 8x8), so its corners stay round and crisp; the sprite is shared by every panel of that size.
    /// </summary>
    public static Image AddPanel(this RectTransform rt, Color color, float radius, bool raycastTarget = true)
    {
        var size = rt.SizeDelta;
        var sprite = SpriteFactory.SharedRoundedRect(Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y), radius);
        return rt.AddImage(color, sprite, raycastTarget);
    }

    /// <summary>A text on the element; it wraps at the element's width unless <paramref name="wrap"/> is false, when it runs on sideways.</summary>
    public static Label AddLabel(this RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = true)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>
    /// The root of a screen: an overlay canvas drawn at <paramref name="sortingOrder"/> (higher on top),
    /// scaled from <paramref name="referenceResolution"/> between matching the width (0) and the height (1).
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f)
        => MakeCanvas(new GameObject(name), sortingOrder, referenceResolution, matchWidthOrHeight);

    /// <summary>Makes <paramref name="root"/> (a template's root, say) such a canvas.</summary>
    public static Canvas MakeCanvas(GameObject root, int sortingOrder, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f)
    {
        if (root.GetComponent<RectTransform>() is null)
        {
            root.AddComponent<RectTransform>();
        }
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    private static RectTransform New(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
