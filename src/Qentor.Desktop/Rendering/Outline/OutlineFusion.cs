using Qentor.Engine;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// A sequence of outline commands that can be drawn in fewer passes with the same image. Each
/// fusion says in its summary which commands it replaces and why the image is the same; the
/// executor offers it the commands at every position whose command is of <see cref="StartsAt"/>'s kind.
/// </summary>
internal abstract class OutlineFusion : IDisposable
{
    /// <summary>The kind of the first command of the sequence.</summary>
    public abstract RenderCommandKind StartsAt { get; }

    /// <summary>
    /// Runs the sequence starting at <paramref name="i"/> if it is there: the index of the last
    /// command it took the place of, or -1 when the commands are not this fusion's (nothing ran).
    /// </summary>
    public abstract int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i);

    public virtual void Dispose()
    {
    }

    protected static bool IsPlain(in RenderCommand c) => c.Material is null || c.Material.Shader.Name == OutlineMaterials.BasicBlitShader;

    /// <summary>Whether the command reads or writes the target.</summary>
    protected static bool Refers(in RenderCommand c, RenderTargetIdentifier id)
        => c.Kind switch
        {
            RenderCommandKind.Blit => c.Source == id || c.Target == id,
            RenderCommandKind.SetRenderTarget or RenderCommandKind.SetGlobalTexture or RenderCommandKind.GetTemporary or RenderCommandKind.ReleaseTemporary => c.Target == id,
            _ => false,
        };

    /// <summary>The index of the next command after <paramref name="after"/> that uses the target, or -1.</summary>
    protected static int NextReference(IReadOnlyList<RenderCommand> commands, int after, RenderTargetIdentifier id)
    {
        for (int j = after + 1; j < commands.Count; j++)
        {
            if (Refers(commands[j], id))
            {
                return j;
            }
        }
        return -1;
    }
}
