using Qentor.Desktop.Rendering;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop;

/// <summary>
/// Draws the engine's scene with raylib in the render phase of every frame, as a list of passes
/// per camera: cameras with a target texture first (so a view that shows one sees this frame's
/// image), then the window's cameras by depth, then the interface once over the finished image.
/// Must be created after the window exists.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly RenderContext context;
    private readonly Ui.UiRenderer interfaceUi;
    private readonly RenderPass[] cameraPasses;
    private readonly InterfacePass interfacePass;
    private readonly CameraFrame frame = new();
    private bool hooked;

    public RaylibRenderer()
    {
        context = new RenderContext();
        cameraPasses =
        [
            new OpaquePass(context),
            new TransparentPass(context),
            new GizmoPass(),
        ];
        interfaceUi = new Ui.UiRenderer(context.Font);
        interfacePass = new InterfacePass(interfaceUi);
    }

    /// <summary>The font of world texts, also used by the window's own overlays.</summary>
    public Font Font => context.Font;

    /// <summary>When false the render phase draws nothing (a screenshot run draws only its last frame).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls => context.DrawCalls;

    /// <summary>Vertices of the meshes drawn in the last frame, over all cameras.</summary>
    public int VerticesDrawn => context.VerticesDrawn;

    /// <summary>Milliseconds the last drawn frame's scene took to record.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>The passes in the order they run, the interface last.</summary>
    public IEnumerable<RenderPass> Passes => cameraPasses.Append(interfacePass);

    public void Hook()
    {
        if (!hooked)
        {
            Runtime.RenderHook = Render;
            hooked = true;
        }
    }

    public void Dispose()
    {
        if (hooked)
        {
            if (Runtime.RenderHook == Render)
            {
                Runtime.RenderHook = null;
            }
            hooked = false;
        }
        foreach (var pass in Passes)
        {
            pass.Dispose();
        }
        context.Dispose();
    }

    /// <summary>GPU resources held: custom meshes, render targets and interface textures (for memory checks).</summary>
    internal (int Meshes, int Targets, int InterfaceTextures) GpuResources => (context.Meshes.CustomCount, context.TargetCount, interfaceUi.TextureCount);

    /// <summary>The GPU image of a camera's target texture, for the interface to show (a scope view).</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target) => context.TryGetTarget(rt, out target);

    private void Render()
    {
        if (!Enabled)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        context.DrawCalls = 0;
        context.VerticesDrawn = 0;
        foreach (var r in RenderWorld.Renderers)
        {
            r.IsVisible = false;
        }
        var cameras = RenderWorld.CamerasByDepth;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null)
            {
                DrawCamera(cam);
            }
        }
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null)
            {
                DrawCamera(cam);
            }
        }
        interfacePass.Run(frame);
        context.EndFrame();
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawCamera(Camera cam)
    {
        var rt = cam.TargetTexture;
        if (rt is not null)
        {
            Raylib.BeginTextureMode(context.Target(rt));
        }
        frame.Begin(cam, cam.TargetWidth, cam.TargetHeight, onScreen: rt is null, offscreen: false);
        var (vx, vy, vw, vh) = frame.Viewport;
        if (frame.Partial)
        {
            // Scissor rectangles are top-left based; the camera rectangle is bottom-left based.
            Raylib.BeginScissorMode(vx, frame.TargetHeight - vy - vh, vw, vh);
        }
        foreach (var pass in cameraPasses)
        {
            pass.Run(frame);
        }
        frame.End3D();
        if (frame.Partial)
        {
            Raylib.EndScissorMode();
        }
        if (rt is not null)
        {
            Raylib.EndTextureMode();
        }
    }
}
