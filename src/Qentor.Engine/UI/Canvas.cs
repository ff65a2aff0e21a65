namespace Qentor.Engine;

/// <summary>How a canvas is placed: over the screen, in front of a camera, or as a flat object in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface objects. A root canvas (one with no canvas above it) is drawn and
/// raycast as a unit: screen-space canvases above the 3D scene, ordered by <see cref="SortingOrder"/>
/// (higher on top; equal orders keep the order in which they were enabled), world-space canvases in the
/// scene through a camera. A screen-space canvas covers the whole screen divided by its scale factor;
/// a camera-space canvas is laid out and drawn exactly like an overlay one (the plane distance is not modelled).
/// A world-space canvas's rectangle is its own <see cref="RectTransform"/>'s size, placed by its Transform
/// (one canvas unit is one world unit before the Transform's scale).
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int enableCounter;

    private static List<Canvas> Live => Runtime.State.InterfaceEvents.Canvases;

    internal int EnableSerial;

    /// <summary>The canvas's laid-out elements, filled by the event system each frame.</summary>
    internal readonly List<UiElement> LayoutElements = new();

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera a camera-space or world-space canvas is seen through; null means the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera pointer positions are projected with: none for an overlay canvas.</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : (WorldCamera ?? Camera.Main);

    /// <summary>Canvas units to screen pixels: from the <see cref="CanvasScaler"/> when one is enabled on this object, else <see cref="ManualScaleFactor"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : ManualScaleFactor;
        }
    }

    /// <summary>The scale factor used without a scaler.</summary>
    public float ManualScaleFactor { get; set; } = 1f;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The canvas's rectangle in its own space (pivot at the origin).</summary>
    public Rect RootRect
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace)
            {
                var rt = GameObject.GetComponent<RectTransform>();
                var size = rt?.SizeDelta ?? Vector2.Zero;
                var pv = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
                return new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
            }
            float k = ScaleFactor;
            float w = Screen.Width / k, h = Screen.Height / k;
            return new Rect(-w * 0.5f, -h * 0.5f, w, h);
        }
    }

    /// <summary>Matrix from canvas space to screen pixels for a screen-space canvas (origin bottom-left).</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            float k = ScaleFactor;
            return Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    /// <summary>A canvas point in world space: screen pixels (z 0) for a screen-space canvas.</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        if (RenderMode == RenderMode.WorldSpace)
        {
            return Transform.TransformPoint(new Vector3(p, 0f));
        }
        return new Vector3(Vector2.Transform(p, CanvasToScreenMatrix), 0f);
    }

    /// <summary>A canvas point in screen pixels; world-space canvases project through the camera (or the event camera).</summary>
    public Vector2 CanvasToScreen(Vector2 p, Camera? camera = null)
    {
        if (RenderMode != RenderMode.WorldSpace)
        {
            return Vector2.Transform(p, CanvasToScreenMatrix);
        }
        var cam = camera ?? EventCamera;
        if (cam is null)
        {
            return Vector2.Zero;
        }
        var s = cam.WorldToScreenPoint(CanvasToWorld(p));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The canvas point under a screen point, or false when it cannot be found (no camera, a ray parallel
    /// to a world-space canvas or one that meets its plane behind the camera).
    /// </summary>
    public bool ScreenToCanvas(Vector2 screen, Camera? camera, out Vector2 canvasPoint)
    {
        if (RenderMode != RenderMode.WorldSpace)
        {
            Matrix3x2.Invert(CanvasToScreenMatrix, out var inv);
            canvasPoint = Vector2.Transform(screen, inv);
            return true;
        }
        canvasPoint = default;
        var cam = camera ?? EventCamera;
        if (cam is null)
        {
            return false;
        }
        var ray = cam.ScreenPointToRay(screen);
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-9f)
        {
            return false;
        }
        float t = -o.Z / d.Z;
        if (t < 0f)
        {
            return false;
        }
        var hit = o + d * t;
        canvasPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Enabled root canvases, bottom first: world-space ones, then screen-space ones by sorting order.</summary>
    public static void GetRootCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Live)
        {
            if (!c.IsDestroyed && c.IsRootCanvas && c.GameObject.ActiveInHierarchy)
            {
                into.Add(c);
            }
        }
        into.Sort(static (a, b) =>
        {
            int sa = a.RenderMode == RenderMode.WorldSpace ? 0 : 1, sb = b.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            if (sa != sb)
            {
                return sa.CompareTo(sb);
            }
            int o = a.SortingOrder.CompareTo(b.SortingOrder);
            return o != 0 ? o : a.EnableSerial.CompareTo(b.EnableSerial);
        });
    }

    /// <summary>The topmost canvas on the object or its ancestors.</summary>
    internal static Canvas? FindRoot(GameObject go)
    {
        Canvas? found = null;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }
        return found;
    }

    protected internal override void OnEnable()
    {
        EnableSerial = ++enableCounter;
        Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);
}
