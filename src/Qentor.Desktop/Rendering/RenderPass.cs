namespace Qentor.Desktop.Rendering;

/// <summary>
/// One step of drawing a camera's image. A pass says what it reads and writes in its summary;
/// the renderer runs the list in order for every camera and times each pass, so a benchmark can
/// say which pass costs what.
/// </summary>
internal abstract class RenderPass : IDisposable
{
    private double totalMilliseconds;
    private long totalDraws;

    /// <summary>
    /// When set, each pass waits for the GL work queued before it and for its own, so its time
    /// is what it costs on the GPU side too (software GL does its work at those waits). Slower;
    /// for profiling only.
    /// </summary>
    public static bool FinishEachPass { get; set; }

    /// <summary>Short name for reports.</summary>
    public abstract string Name { get; }

    /// <summary>Milliseconds spent in this pass since the last <see cref="TakeMilliseconds"/>.</summary>
    public double TakeMilliseconds()
    {
        double ms = totalMilliseconds;
        totalMilliseconds = 0;
        return ms;
    }

    /// <summary>Meshes this pass drew since the last <see cref="TakeDraws"/>, as the frame's counter saw them.</summary>
    public long TakeDraws()
    {
        long n = totalDraws;
        totalDraws = 0;
        return n;
    }

    /// <summary>Runs the pass for one camera and adds its time and its draws to the pass's totals.</summary>
    public void Run(CameraFrame frame)
    {
        int drawsBefore = frame.Counter?.DrawCalls ?? 0;
        if (FinishEachPass)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Gl.Finish();
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Execute(frame);
        if (FinishEachPass)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Gl.Finish();
        }
        totalMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        totalDraws += (frame.Counter?.DrawCalls ?? 0) - drawsBefore;
    }

    protected abstract void Execute(CameraFrame frame);

    /// <summary>
    /// Draws the given texture over the whole bound target with the shader in use: one quad in clip
    /// space, texture coordinates 0..1, flushed before it returns so the texture can be unbound.
    /// </summary>
    internal static void DrawClipSpaceQuad(uint texture)
    {
        const int quads = 0x0007;
        Raylib_cs.Rlgl.SetTexture(texture);
        Raylib_cs.Rlgl.Begin(quads);
        Raylib_cs.Rlgl.Color4ub(255, 255, 255, 255);
        Raylib_cs.Rlgl.TexCoord2f(0, 0);
        Raylib_cs.Rlgl.Vertex3f(-1, -1, 0);
        Raylib_cs.Rlgl.TexCoord2f(1, 0);
        Raylib_cs.Rlgl.Vertex3f(1, -1, 0);
        Raylib_cs.Rlgl.TexCoord2f(1, 1);
        Raylib_cs.Rlgl.Vertex3f(1, 1, 0);
        Raylib_cs.Rlgl.TexCoord2f(0, 1);
        Raylib_cs.Rlgl.Vertex3f(-1, 1, 0);
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.SetTexture(0);
    }

    public virtual void Dispose()
    {
    }
}
