namespace Qentor.Engine;

/// <summary>
/// The interface rectangle of a scene object, kept beside its <see cref="Transform"/>. Anchors are
/// fractions of the parent rectangle; the pivot is a fraction of this one; units are canvas units
/// (reference pixels once a <see cref="CanvasScaler"/> applies), y up. The rectangle is resolved
/// top-down from the root canvas whenever it is asked for, so it always reflects the current screen
/// size and parent layout. Of the Transform only <see cref="Transform.LocalScale"/> (x, y) and the
/// rotation about the forward axis apply; <see cref="Transform.LocalPosition"/> is not used by interface layout.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point the rectangle is placed, rotated and scaled around, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor reference point (the anchors' point under the pivot).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors; the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The Transform's local scale (z ignored by layout).</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The rectangle in its own space: the pivot is the origin, so it runs from -pivot x size to (1 - pivot) x size.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var rect, out _, out _);
            return rect;
        }
    }

    /// <summary>The parent of this rectangle among interface objects, or null at a root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas above (or on) this object, or null when it is not under any canvas.</summary>
    public Canvas? RootCanvas => Canvas.FindRoot(GameObject);

    /// <summary>Sets the size along one axis, keeping the current anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var delta = SizeDelta;
        float anchorSpan = parentSize[i] * (anchorMax[i] - anchorMin[i]);
        if (axis == Axis.Horizontal)
        {
            delta.X = size - anchorSpan;
        }
        else
        {
            delta.Y = size - anchorSpan;
        }
        SizeDelta = delta;
    }

    /// <summary>Draws this object after (above) its siblings and makes it the first one hit.</summary>
    public void SetAsLastSibling() => Transform.SetAsLastSibling();

    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right, bottom-right.
    /// For a screen-space canvas world space is screen pixels (origin bottom-left, z 0).
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            throw new ArgumentException("GetWorldCorners needs an array of at least four points.", nameof(corners));
        }
        Resolve(out var rect, out var toCanvas, out var canvas);
        Span<Vector2> local = stackalloc Vector2[4];
        Corners(rect, local);
        for (int i = 0; i < 4; i++)
        {
            var c = Vector2.Transform(local[i], toCanvas);
            corners[i] = canvas is null ? new Vector3(c, 0f) : canvas.CanvasToWorld(c);
        }
    }

    /// <summary>
    /// The smallest screen rectangle (pixels, origin bottom-left) that holds the four corners. World-space
    /// canvases are projected with <paramref name="camera"/>, or the canvas's event camera when none is given.
    /// </summary>
    public Rect GetScreenRect(Camera? camera = null)
    {
        Resolve(out var rect, out var toCanvas, out var canvas);
        Span<Vector2> local = stackalloc Vector2[4];
        Corners(rect, local);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var c = Vector2.Transform(local[i], toCanvas);
            Vector2 s = canvas is null ? c : canvas.CanvasToScreen(c, camera);
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Matrix from this rectangle's own space (pivot at the origin) to its root canvas's space.</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            Resolve(out _, out var m, out _);
            return m;
        }
    }

    internal static void Corners(Rect rect, Span<Vector2> into)
    {
        into[0] = new Vector2(rect.XMin, rect.YMin);
        into[1] = new Vector2(rect.XMin, rect.YMax);
        into[2] = new Vector2(rect.XMax, rect.YMax);
        into[3] = new Vector2(rect.XMax, rect.YMin);
    }

    /// <summary>Places this rectangle inside a parent rectangle given in the parent's own space.</summary>
    internal void Place(Rect parentRect, out Rect rect, out Matrix3x2 toParent)
    {
        var pMin = parentRect.Position;
        var pSize = parentRect.Size;
        var aMin = pMin + pSize * anchorMin;
        var aMax = pMin + pSize * anchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        toParent = LocalMatrix(Transform, pivotPos);
    }

    /// <summary>Scale, then the turn about the forward axis, then the move to the pivot's place in the parent.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 position)
    {
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (!q.IsIdentity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        return m * Matrix3x2.CreateTranslation(position);
    }

    // Resolves this rectangle from the root canvas down; outside any canvas the parent is a zero rectangle at the origin.
    internal void Resolve(out Rect rect, out Matrix3x2 toCanvas, out Canvas? canvas)
    {
        var own = GameObject.GetComponent<Canvas>();
        if (own is not null && own.IsRootCanvas)
        {
            canvas = own;
            rect = own.RootRect;
            toCanvas = Matrix3x2.Identity;
            return;
        }
        ParentSpace(out var parentRect, out var parentToCanvas, out canvas);
        Place(parentRect, out rect, out var toParent);
        toCanvas = toParent * parentToCanvas;
    }

    private void ParentSpace(out Rect parentRect, out Matrix3x2 parentToCanvas, out Canvas? canvas)
    {
        parentRect = default;
        parentToCanvas = Matrix3x2.Identity;
        canvas = null;
        for (var p = Transform.Parent; p is not null; p = p.Parent)
        {
            var prt = p.GameObject.GetComponent<RectTransform>();
            if (prt is not null)
            {
                prt.Resolve(out parentRect, out parentToCanvas, out canvas);
                return;
            }
        }
    }

    /// <summary>
    /// The pivot in world space: screen pixels (z 0) on a screen-space canvas, so a dragged widget can follow a
    /// pointer with <c>Position = eventData.Position</c>. Setting it moves <see cref="AnchoredPosition"/> only.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            Resolve(out _, out var toCanvas, out var canvas);
            var p = Vector2.Transform(Vector2.Zero, toCanvas);
            return canvas is null ? new Vector3(p, 0f) : canvas.CanvasToWorld(p);
        }
        set
        {
            if (GameObject.GetComponent<Canvas>() is { IsRootCanvas: true })
            {
                return;
            }
            ParentSpace(out var parentRect, out var parentToCanvas, out var canvas);
            Vector2 cp;
            if (canvas is null)
            {
                cp = new Vector2(value.X, value.Y);
            }
            else if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                var local = canvas.Transform.InverseTransformPoint(value);
                cp = new Vector2(local.X, local.Y);
            }
            else
            {
                Matrix3x2.Invert(canvas.CanvasToScreenMatrix, out var inv);
                cp = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            }
            if (!Matrix3x2.Invert(parentToCanvas, out var toParent))
            {
                return;
            }
            var inParent = Vector2.Transform(cp, toParent);
            var aMin = parentRect.Position + parentRect.Size * anchorMin;
            var aMax = parentRect.Position + parentRect.Size * anchorMax;
            AnchoredPosition = inParent - (aMin + (aMax - aMin) * pivot);
        }
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }
        return parent.Rect.Size;
    }
}
