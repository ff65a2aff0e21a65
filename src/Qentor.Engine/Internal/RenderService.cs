namespace Qentor.Engine.Internal;

/// <summary>
/// One run's visual model as the drawing back end reads it (the enabled cameras, renderers, lights,
/// texts and particle systems, the lighting), and the render hook: the window's drawing, called in
/// the render phase. The hook is the window's and outlives resets; the rest belongs to the run.
/// </summary>
internal sealed class RenderService : IEngineService
{
    public Action? Hook { get; set; }

    public SceneLists Lists { get; } = new();

    public Lighting Settings { get; } = new();

    /// <summary>Particle systems made this run; each takes its seed from it, so a run's effects repeat.</summary>
    public uint ParticleSeedCounter;

    /// <summary>This frame's debug spheres (<see cref="Gizmos"/>), emptied once the frame is drawn.</summary>
    public readonly List<GizmoSphere> GizmoSpheres = new();

    public Color GizmoColor = Color.White;

    public void Run()
    {
        Hook?.Invoke();
        GizmoSpheres.Clear();
    }

    public void Reset()
    {
    }

    /// <summary>The render world's lists, each in enabling order.</summary>
    public sealed class SceneLists
    {
        public readonly List<Camera> Cameras = new();
        public readonly List<Camera> SortedCameras = new();
        public readonly List<Renderer> Renderers = new();
        public readonly List<Light> Lights = new();
        public readonly List<TextMesh> Texts = new();
        public readonly List<ParticleSystem> Particles = new();
        public bool CamerasDirty;
    }

    /// <summary>The values behind <see cref="RenderSettings"/>, at their defaults.</summary>
    public sealed class Lighting
    {
        public Color AmbientLight = new(0.42f, 0.45f, 0.52f);
        public Color SkyTopColor = new(0.30f, 0.52f, 0.86f);
        public Color SkyHorizonColor = new(0.74f, 0.85f, 0.95f);
        public bool Fog;
        public float FogStartDistance = 40f;
        public float FogEndDistance = 150f;
    }
}
