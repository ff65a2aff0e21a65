using Qentor.Engine;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Replaces draws of small meshes with one outline material in a row (each silhouette after the
/// same mask, if any) with one batched draw. Same image: the outline materials write one flat
/// colour without blending, and a silhouette's depth test reads the scene's depth, which the
/// silhouettes never write, so the order of the parts changes no pixel; the mask between them
/// sets the same depth test for each.
/// </summary>
internal sealed class BatchedDraws : OutlineFusion
{
    private readonly List<MeshRenderer> run = new();

    public override RenderCommandKind StartsAt => RenderCommandKind.DrawRenderer;

    public override int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        int last = Gather(x, commands, i);
        if (last <= i)
        {
            return -1;
        }
        x.Draw(x.Current, run[0], commands[i].Material!, run);
        run.Clear();
        return last;
    }

    // The index of the run's last command, or `first` when there is no run of two or more.
    private int Gather(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int first)
    {
        run.Clear();
        var c = commands[first];
        var m = c.Material;
        if (m is null || c.Renderer is not MeshRenderer mr || !MeshBatcher.Fits(mr) || !x.HasProgram(m))
        {
            return first;
        }
        bool silhouette = m.Shader.Name == OutlineMaterials.SilhouetteShader;
        Material? mask = first > 0 && commands[first - 1] is { Kind: RenderCommandKind.DrawRenderer } before && OutlineExecutor.IsMask(before.Material) ? before.Material : null;
        if (silhouette && mask is null && x.DepthFunc != Gl.Lequal)
        {
            return first;
        }
        run.Add(mr);
        int last = first;
        int step = mask is null ? 1 : 2;
        while (last + step < commands.Count)
        {
            var n = commands[last + step];
            if (n.Kind != RenderCommandKind.DrawRenderer || n.Material != m || n.Renderer is not MeshRenderer nr || !MeshBatcher.Fits(nr))
            {
                break;
            }
            if (mask is not null && (commands[last + 1] is not { Kind: RenderCommandKind.DrawRenderer } between || between.Material != mask))
            {
                break;
            }
            run.Add(nr);
            last += step;
        }
        if (run.Count < 2)
        {
            run.Clear();
            return first;
        }
        return last;
    }
}
