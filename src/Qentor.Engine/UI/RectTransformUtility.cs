namespace Qentor.Engine;

/// <summary>Screen-point helpers for interface rectangles, the same ones the event system uses.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's own space (pivot at the origin) under a screen point. False when it cannot
    /// be found (no canvas, or a world-space canvas the ray misses). The camera is null for overlay canvases.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        rect.Resolve(out _, out var toCanvas, out var canvas);
        if (canvas is null || !canvas.ScreenToCanvas(screenPoint, camera, out var cp))
        {
            return false;
        }
        if (!Matrix3x2.Invert(toCanvas, out var inv))
        {
            return false;
        }
        localPoint = Vector2.Transform(cp, inv);
        return true;
    }

    /// <summary>Whether a screen point lies on the rectangle (lower and left edges inclusive, upper and right exclusive).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);
}
