using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Replaces: a plain copy of a temporary (the band) into another, stretched; that copy made the
/// target; blank bodies drawn into it; the copy blended by the outline blend into a third
/// temporary and never read again. Runs instead: one blend straight from the band, with the
/// bodies' shapes put into the third temporary's own depth (never used otherwise) at the near
/// plane and the blend depth-tested against them. Same image: where a body is, the blank body
/// left nothing to blend and the depth test now keeps the blend out; elsewhere the blend reads
/// the band straight, stretched by the sampler's linear filter as the copy stretched it.
/// </summary>
internal sealed class CutOutBlend : OutlineFusion
{
    private readonly List<MeshRenderer> bodies = new();

    public override RenderCommandKind StartsAt => RenderCommandKind.Blit;

    public override int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        if (Match(x, commands, i) is not { } blend)
        {
            return -1;
        }
        var band = x.Resolve(commands[i].Source);
        var copy = x.Resolve(commands[i].Target);
        Run(x, commands, i, blend, band, x.Resolve(commands[blend].Target));
        for (int j = i + 1; j < blend; j++)
        {
            if (commands[j].Kind == RenderCommandKind.ReleaseTemporary)
            {
                x.Targets.Release(commands[j].Target.TemporaryId);
            }
        }
        x.Current = copy;
        return blend;
    }

    // The index of the blend, or null when the commands at i are not this sequence.
    private static int? Match(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        var c = commands[i];
        if (!IsPlain(c) || c.Source.IsCameraTarget || c.Target.IsCameraTarget || c.Source.Texture is not null || c.Target.Texture is not null)
        {
            return null;
        }
        var copy = c.Target;
        int j = i + 1;
        while (j < commands.Count && commands[j] is { Kind: RenderCommandKind.ReleaseTemporary } r && r.Target != copy)
        {
            j++;
        }
        if (j >= commands.Count || commands[j] is not { Kind: RenderCommandKind.SetRenderTarget } set || set.Target != copy)
        {
            return null;
        }
        j++;
        while (j < commands.Count && commands[j] is { Kind: RenderCommandKind.DrawRenderer } d && d.Material?.Shader.Name == OutlineMaterials.BlankBodyShader)
        {
            j++;
        }
        if (j >= commands.Count || commands[j] is not { Kind: RenderCommandKind.Blit } blend || blend.Source != copy || blend.Material?.Shader.Name != OutlineMaterials.BlitShader
            || blend.Target.IsCameraTarget || blend.Target.Texture is not null || blend.Target == c.Source || !x.Targets.Holds(blend.Target.TemporaryId))
        {
            return null;
        }
        int after = NextReference(commands, j, copy);
        return after < 0 || commands[after].Kind == RenderCommandKind.ReleaseTemporary ? j : null;
    }

    private void Run(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int first, int blend, RenderTexture2D band, RenderTexture2D destination)
    {
        var targets = x.Targets;
        targets.EnsureWritten(band);
        var bandArea = targets.SourceArea(band);
        targets.MarkWritten(destination);
        Rlgl.DrawRenderBatchActive();
        OutlineTargets.Bind(destination);
        targets.Scissor(destination, 0);
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.DepthBufferBit);
        x.PushCameraMatrices();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthFunc(Gl.Always);
        Gl.DepthRange(0.0, 0.0);
        var material = x.FlatMaterial(x.Program(OutlineMaterials.BlankBodyShader));
        for (int j = first + 1; j < blend; j++)
        {
            if (commands[j] is { Kind: RenderCommandKind.DrawRenderer, Renderer: MeshRenderer { Mesh: not null } mr } && !x.Frame.NearBodies.Hides(mr))
            {
                if (MeshBatcher.Fits(mr))
                {
                    bodies.Add(mr);
                }
                else
                {
                    x.Context.DrawMeshOf(mr, material);
                }
            }
        }
        if (bodies.Count > 0)
        {
            x.DrawBatch(bodies, material);
            bodies.Clear();
        }
        Rlgl.DrawRenderBatchActive();
        Gl.DepthRange(0.0, 1.0);
        Rlgl.ColorMask(true, true, true, true);
        OutlineExecutor.PopCameraMatrices();
        // The quad lies at mid depth: in front of the cleared far depth, behind the bodies.
        Gl.DepthFunc(Gl.Less);
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var program = x.Program(OutlineMaterials.BlitShader);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), bandArea, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(program);
        RenderPass.DrawClipSpaceQuad(targets.ColourOf(band));
        Raylib.EndShaderMode();
        Gl.DepthFunc(Gl.Lequal);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }
}
