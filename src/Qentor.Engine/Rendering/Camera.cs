namespace Qentor.Engine;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Clear to the sky of <see cref="RenderSettings"/>.</summary>
    Skybox = 1,

    /// <summary>Clear to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 2,

    /// <summary>Keep the colour, clear only depth (a gun camera drawn over the view).</summary>
    Depth = 3,

    /// <summary>Clear nothing.</summary>
    Nothing = 4,
}

/// <summary>
/// A view into the scene. The camera looks along its transform's +Z with +Y up and +X to the
/// right (the engine's left-handed convention). Camera space is that frame with the camera at the
/// origin; the camera's scale is ignored. Screen points are pixels with the origin at the
/// bottom-left of the camera's target (window or <see cref="TargetTexture"/>) and z = distance
/// in front of the camera along its view axis; viewport points are the same in [0, 1] across the
/// camera's <see cref="Rect"/>. Enabled cameras are drawn in increasing <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private float depth;
    private float? aspectOverride;
    private readonly Dictionary<CameraEvent, List<CommandBuffer>> commandBuffers = new();
    private Rect rect = Rect.Unit;

    /// <summary>The first enabled camera (in enabling order) whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderWorld.Cameras)
            {
                if (c.GameObject.Tag == MainCameraTag)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, lowest <see cref="Depth"/> first (a fresh array).</summary>
    public static Camera[] AllCameras => RenderWorld.CamerasByDepth.ToArray();

    public static int AllCamerasCount => RenderWorld.Cameras.Count;

    /// <summary>Vertical field of view in degrees, kept in [0.00001, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    /// <summary>
    /// 0 (off), or an aspect below which the view keeps the width this aspect gives it and grows in
    /// height instead: a first-person gun framed for wide screens stays on a tall one. Above it,
    /// <see cref="FieldOfView"/> is the vertical angle as usual.
    /// </summary>
    public float FitWidthBelowAspect
    {
        get;
        set => field = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fit aspect cannot be negative.");
    }

    // Tangent of half the vertical angle the view really spans.
    private float HalfHeightTangent
    {
        get
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float a = Aspect;
            return FitWidthBelowAspect > 0f && a < FitWidthBelowAspect ? t * FitWidthBelowAspect / a : t;
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>Nearest drawn distance; at least 0.01.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = MathF.Max(0.01f, value);
    }

    /// <summary>Farthest drawn distance; kept beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = MathF.Max(nearClipPlane + 0.01f, value);
    }

    /// <summary>Drawing order among cameras: lower first, so a higher one draws over it.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            RenderWorld.CameraDepthChanged();
        }
    }

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draw into an intermediate image even when nothing else asks for one, so attached commands can read and write the camera's target.</summary>
    public bool ForceIntoRenderTexture { get; set; }

    /// <summary>The command buffers attached at each camera event, in the order they were added.</summary>
    public IReadOnlyList<CommandBuffer> GetCommandBuffers(CameraEvent evt)
        => commandBuffers.TryGetValue(evt, out var list) ? list : Array.Empty<CommandBuffer>();

    /// <summary>Runs <paramref name="buffer"/> every time the camera draws, at <paramref name="evt"/>.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!commandBuffers.TryGetValue(evt, out var list))
        {
            commandBuffers[evt] = list = new List<CommandBuffer>();
        }
        list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (commandBuffers.TryGetValue(evt, out var list))
        {
            list.Remove(buffer);
        }
    }

    /// <summary>True when any command buffer is attached at any event.</summary>
    public bool HasCommandBuffers
    {
        get
        {
            foreach (var list in commandBuffers.Values)
            {
                if (list.Count > 0)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Layers drawn by this camera, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = LayerMask.AllLayers;

    /// <summary>The part of the target drawn into, normalised to [0, 1]; the whole target by default.</summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            float x0 = Mathf.Clamp01(value.XMin), y0 = Mathf.Clamp01(value.YMin);
            float x1 = Mathf.Clamp01(value.XMax), y1 = Mathf.Clamp01(value.YMax);
            rect = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>Width of the target in pixels: the target texture's, else the screen's.</summary>
    public int TargetWidth => TargetTexture?.Width ?? Screen.Width;

    public int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The drawn area in pixels of the target.</summary>
    public Rect PixelRect => new(rect.X * TargetWidth, rect.Y * TargetHeight, rect.Width * TargetWidth, rect.Height * TargetHeight);

    public int PixelWidth => Math.Max(1, (int)MathF.Round(rect.Width * TargetWidth));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(rect.Height * TargetHeight));

    /// <summary>Width over height; follows the pixel size unless set, and <see cref="ResetAspect"/> returns to following it.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)PixelWidth / PixelHeight;
        set => aspectOverride = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Aspect must be positive.");
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Takes world points to camera space (+Z forward, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Takes camera-space points (row vectors, as System.Numerics) to clip space: after the divide
    /// by w, x and y run from -1 to 1 across the view and z from -1 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = Aspect;
            if (Orthographic)
            {
                float h = orthographicSize;
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float k = 1f / HalfHeightTangent;
            return new Matrix4x4(
                k / a, 0, 0, 0,
                0, k, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World point to viewport: (0, 0) bottom-left and (1, 1) top-right of the view; z = distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float x, y;
        if (Orthographic)
        {
            x = p.X / (orthographicSize * Aspect);
            y = p.Y / orthographicSize;
        }
        else
        {
            float k = 1f / HalfHeightTangent;
            // A point in the camera's plane has no projection; keep the sign and avoid infinities.
            float z = MathF.Abs(p.Z) < 1e-7f ? (p.Z < 0f ? -1e-7f : 1e-7f) : p.Z;
            x = p.X * k / (Aspect * z);
            y = p.Y * k / z;
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, p.Z);
    }

    /// <summary>World point to screen pixels of the target (origin bottom-left); z = distance along the view axis (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = PixelRect;
        return new Vector3(pr.X + v.X * pr.Width, pr.Y + v.Y * pr.Height, v.Z);
    }

    /// <summary>Viewport point (z = distance along the view axis) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), CameraToWorldMatrix);

    /// <summary>Screen point (pixels, z = distance along the view axis) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = PixelRect;
        return new Vector3((screen.X - pr.X) / pr.Width, (screen.Y - pr.Y) / pr.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = PixelRect;
        return new Vector3(pr.X + viewport.X * pr.Width, pr.Y + viewport.Y * pr.Height, viewport.Z);
    }

    /// <summary>
    /// The ray from the near plane through a viewport point: for a perspective camera it starts on
    /// the near plane and points away from the camera's position; for an orthographic one it runs
    /// along the camera's forward. The viewport centre gives the camera's forward.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = CameraToWorldMatrix;
        var near = ViewportToCamera(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var origin = Vector3.Transform(near, toWorld);
        if (Orthographic)
        {
            return new Ray(origin, Transform.Forward);
        }
        return new Ray(origin, Vector3.TransformNormal(near, toWorld));
    }

    /// <summary>The ray through a screen pixel point (z ignored); see <see cref="ViewportPointToRay"/>.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>World points to clip space: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>True when any part of the box may be inside the view (a conservative frustum test).</summary>
    public bool CanSee(Bounds bounds) => IsInFrustum(bounds, WorldToClipMatrix);

    /// <summary>The frustum test of <see cref="CanSee"/> against a world-to-clip matrix computed once for many boxes.</summary>
    public static bool IsInFrustum(Bounds bounds, in Matrix4x4 m)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        Span<Vector4> corners = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(c.X + ((i & 1) == 0 ? -e.X : e.X), c.Y + ((i & 2) == 0 ? -e.Y : e.Y), c.Z + ((i & 4) == 0 ? -e.Z : e.Z));
            corners[i] = Vector4.Transform(new Vector4(p, 1f), m);
        }
        // Outside when every corner is beyond the same clip plane.
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOut = true;
            for (int i = 0; i < 8 && allOut; i++)
            {
                var q = corners[i];
                float d = plane switch
                {
                    0 => q.W + q.X,
                    1 => q.W - q.X,
                    2 => q.W + q.Y,
                    3 => q.W - q.Y,
                    4 => q.W + q.Z,
                    _ => q.W - q.Z,
                };
                allOut = d < 0f;
            }
            if (allOut)
            {
                return false;
            }
        }
        return true;
    }

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        if (Orthographic)
        {
            return new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, z);
        }
        float t = HalfHeightTangent;
        return new Vector3(nx * z * t * Aspect, ny * z * t, z);
    }
}
