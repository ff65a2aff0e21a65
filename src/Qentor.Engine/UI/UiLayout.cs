namespace Qentor.Engine;

/// <summary>One graphic of a canvas as laid out this frame, in draw order.</summary>
/// <param name="Graphic">The graphic.</param>
/// <param name="Rect">Its rectangle in its own space (pivot at the origin).</param>
/// <param name="LocalToCanvas">From its own space to its root canvas's space.</param>
/// <param name="Alpha">The combined alpha of the canvas groups above it.</param>
/// <param name="BlocksRaycasts">False when a canvas group above it lets pointers through.</param>
/// <param name="Clipped">True under a <see cref="RectMask2D"/>: only the part inside <paramref name="ClipRect"/> is drawn and hit.</param>
/// <param name="ClipRect">The clipping rectangle in canvas space (the masks' rectangles intersected).</param>
public readonly record struct UiElement(Graphic Graphic, Rect Rect, Matrix3x2 LocalToCanvas, float Alpha, bool BlocksRaycasts, bool Clipped = false, Rect ClipRect = default);

/// <summary>
/// Resolves a root canvas top-down into its graphics in draw order (depth first, parents before children,
/// siblings by index). The renderer draws this list front to back in order, and the event system hits it in
/// reverse, so what is drawn on top is what a pointer reaches. Inactive objects and disabled graphics are
/// left out; an object without a <see cref="RectTransform"/> passes its parent's rectangle on unchanged.
/// A <see cref="VerticalLayoutGroup"/> arranges its children as the walk reaches it, before they are placed.
/// </summary>
public static class UiLayout
{
    /// <summary>Appends the canvas's graphics to <paramref name="into"/>.</summary>
    public static void Collect(Canvas canvas, List<UiElement> into)
    {
        if (canvas.IsDestroyed || !canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var go = canvas.GameObject;
        CanvasGroup.Evaluate(go, out float alpha, out _, out bool blocks);
        var rect = canvas.RootRect;
        var clip = new Clip(false, default);
        AddGraphics(go, rect, Matrix3x2.Identity, alpha, blocks, clip, into);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), rect, Matrix3x2.Identity, alpha, blocks, clip, into);
        }
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) of one laid-out element of a screen-space canvas.</summary>
    public static Rect ScreenRect(Canvas canvas, in UiElement element, Camera? camera = null)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.Corners(element.Rect, c);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var p in c)
        {
            var s = canvas.CanvasToScreen(Vector2.Transform(p, element.LocalToCanvas), camera);
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private readonly record struct Clip(bool On, Rect Rect);

    private static void Walk(Transform t, Rect parentRect, Matrix3x2 parentToCanvas, float alpha, bool blocks, Clip clip, List<UiElement> into)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf)
        {
            return;
        }
        // Arranged before placing, so a group that fits its height to its children is placed at that height.
        if (go.GetComponent<VerticalLayoutGroup>() is { Enabled: true } layout)
        {
            layout.Arrange();
        }
        var rt = go.GetComponent<RectTransform>();
        Rect rect = parentRect;
        Matrix3x2 toCanvas = parentToCanvas;
        if (rt is not null)
        {
            rt.Place(parentRect, out rect, out var toParent);
            toCanvas = toParent * parentToCanvas;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        if (go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            var bounds = Bounds(rect, toCanvas);
            clip = new Clip(true, clip.On ? Intersect(clip.Rect, bounds) : bounds);
        }
        AddGraphics(go, rect, toCanvas, alpha, blocks, clip, into);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), rect, toCanvas, alpha, blocks, clip, into);
        }
    }

    private static Rect Bounds(Rect rect, Matrix3x2 toCanvas)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.Corners(rect, c);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, toCanvas);
            xMin = MathF.Min(xMin, q.X);
            yMin = MathF.Min(yMin, q.Y);
            xMax = MathF.Max(xMax, q.X);
            yMax = MathF.Max(yMax, q.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private static void AddGraphics(GameObject go, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocks, Clip clip, List<UiElement> into)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                into.Add(new UiElement(g, rect, toCanvas, alpha, blocks, clip.On, clip.Rect));
            }
        }
    }
}
