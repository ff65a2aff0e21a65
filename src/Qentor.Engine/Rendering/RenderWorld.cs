namespace Qentor.Engine;

/// <summary>
/// What a drawing back end walks each frame: the enabled cameras, renderers, lights, particle
/// systems and world texts of the running scene, each list in the order its members were enabled.
/// Components join in their enable handler and leave in their disable handler, so the lists never
/// hold an inactive, disabled or destroyed component.
/// </summary>
public static class RenderWorld
{
    private static readonly List<Behaviour> VisibilityScratch = new();

    private static RenderService.SceneLists Lists => Runtime.State.Render.Lists;
    private static List<Camera> CameraList => Lists.Cameras;
    private static List<Camera> SortedCameras => Lists.SortedCameras;
    private static List<Renderer> RendererList => Lists.Renderers;
    private static List<Light> LightList => Lists.Lights;
    private static List<TextMesh> TextList => Lists.Texts;
    private static List<ParticleSystem> ParticleList => Lists.Particles;

    private static bool camerasDirty
    {
        get => Lists.CamerasDirty;
        set => Lists.CamerasDirty = value;
    }

    public static ListView<Renderer> Renderers => new(RendererList);

    public static ListView<Light> Lights => new(LightList);

    public static ListView<TextMesh> Texts => new(TextList);

    public static ListView<ParticleSystem> ParticleSystems => new(ParticleList);

    /// <summary>Enabled cameras ordered by <see cref="Camera.Depth"/>, lowest first; equal depths keep their enabling order.</summary>
    public static ListView<Camera> CamerasByDepth
    {
        get
        {
            if (camerasDirty)
            {
                SortedCameras.Clear();
                SortedCameras.AddRange(CameraList);
                // List.Sort is not stable; sort on (depth, enabling index) instead.
                var order = new Dictionary<Camera, int>(CameraList.Count);
                for (int i = 0; i < CameraList.Count; i++)
                {
                    order[CameraList[i]] = i;
                }
                SortedCameras.Sort((a, b) =>
                {
                    int c = a.Depth.CompareTo(b.Depth);
                    return c != 0 ? c : order[a].CompareTo(order[b]);
                });
                camerasDirty = false;
            }
            return new(SortedCameras);
        }
    }

    /// <summary>Enabled cameras in enabling order.</summary>
    public static ListView<Camera> Cameras => new(CameraList);

    /// <summary>The first enabled directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var l in LightList)
            {
                if (l.Type == LightType.Directional)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Called by a drawing back end after a frame: every renderer whose <see cref="Renderer.IsVisible"/>
    /// changed since the last report tells the behaviours on its object (OnBecameVisible or OnBecameInvisible).
    /// </summary>
    public static void ReportVisibility()
    {
        for (int i = 0; i < RendererList.Count; i++)
        {
            var r = RendererList[i];
            if (r.IsVisible == r.ReportedVisible)
            {
                continue;
            }
            r.ReportedVisible = r.IsVisible;
            r.GameObject.GetComponents(VisibilityScratch);
            foreach (var b in VisibilityScratch)
            {
                if (r.IsVisible)
                {
                    b.OnBecameVisible();
                }
                else
                {
                    b.OnBecameInvisible();
                }
            }
            VisibilityScratch.Clear();
        }
    }

    internal static void Add(Camera c)
    {
        CameraList.Add(c);
        camerasDirty = true;
    }

    internal static void Remove(Camera c)
    {
        CameraList.Remove(c);
        camerasDirty = true;
    }

    internal static void CameraDepthChanged() => camerasDirty = true;

    internal static void Add(Renderer r) => RendererList.Add(r);

    internal static void Remove(Renderer r) => RendererList.RemoveMember(r);

    internal static void Add(Light l) => LightList.Add(l);

    internal static void Remove(Light l) => LightList.RemoveMember(l);

    internal static void Add(TextMesh t) => TextList.Add(t);

    internal static void Remove(TextMesh t) => TextList.RemoveMember(t);

    internal static void Add(ParticleSystem p) => ParticleList.Add(p);

    internal static void Remove(ParticleSystem p) => ParticleList.RemoveMember(p);
}
