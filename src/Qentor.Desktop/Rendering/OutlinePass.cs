using Qentor.Desktop.Rendering.Outline;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Runs the command buffers attached to a camera after its transparent geometry (the outline
/// effect records its commands there): temporary targets, draws of renderers with the outline
/// materials, blits through the outline filter and blends. Reads and writes the camera's image
/// and depth; needs the camera to draw into a texture, which the renderer sees to.
/// </summary>
/// <remarks>
/// <see cref="OutlineExecutor"/> runs the commands, and the fusions in Rendering/Outline/ run
/// known sequences of them in fewer passes with the same image.
/// </remarks>
internal sealed class OutlinePass : RenderPass
{
    private readonly OutlineExecutor executor;

    public OutlinePass(RenderContext context) => executor = new OutlineExecutor(context);

    public override string Name => "outline";

    /// <summary>Commands run in the last frame, over all cameras (for tests and the benchmark).</summary>
    public int CommandsRun => executor.CommandsRun;

    /// <summary>True when a camera has commands to run at this stage, so it must draw into a texture.</summary>
    public static bool Needed(Camera cam)
    {
        if (cam.ForceIntoRenderTexture)
        {
            return true;
        }
        var buffers = cam.GetCommandBuffers(CameraEvent.AfterForwardAlpha);
        for (int i = 0; i < buffers.Count; i++)
        {
            if (buffers[i].Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    public void BeginFrame() => executor.BeginFrame();

    protected override void Execute(CameraFrame frame)
    {
        var buffers = frame.Camera.GetCommandBuffers(CameraEvent.AfterForwardAlpha);
        if (buffers.Count == 0 || frame.Target is not { } cameraTarget)
        {
            return;
        }
        // Indexed loops: a foreach over these interfaces boxes an enumerator every frame.
        bool any = false;
        for (int b = 0; b < buffers.Count; b++)
        {
            any |= buffers[b].Count > 0;
        }
        if (!any)
        {
            return;
        }
        frame.End3D();
        Rlgl.DrawRenderBatchActive();
        executor.Run(frame, cameraTarget, buffers);
        Raylib.BeginTextureMode(cameraTarget);
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Gl.DepthFunc(Gl.Lequal);
    }

    public override void Dispose() => executor.Dispose();
}
