using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Replaces: the outline filter (pass 0, soften, or 1, widen) from one temporary into another
/// along x, the step set along y, and the same filter straight back. Runs instead: one pass of a
/// program that takes the 25 taps of both kernels at once into the pair's first target, then the
/// two targets exchange colour images, so the result is where the copy back puts it and the step
/// is left as the commands leave it. Same image: the fused program weighs (or takes the strongest
/// of) the taps in the order the second pass would, from the same texels; it only skips rounding
/// the halfway image to 8 bits, a few levels at most.
/// </summary>
internal sealed class FilterPair : OutlineFusion
{
    private readonly Shader soften = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.FusedSoftenFragment);
    private readonly Shader widen = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.FusedWidenFragment);

    public override RenderCommandKind StartsAt => RenderCommandKind.Blit;

    public override int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        if (StepAlongY(x, commands, i) is not { } dirY)
        {
            return -1;
        }
        var c = commands[i];
        var source = x.Resolve(c.Source);
        var destination = x.Resolve(c.Target);
        Run(x, source, destination, c.Pass, dirY);
        x.Targets.SwapColour(source, destination);
        x.SetGlobal(commands[i + 1].Name!, commands[i + 1].Vector);
        return i + 2;
    }

    // The step along y of the pair starting at i, or null when the commands there are not a pair.
    private static Vector2? StepAlongY(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        var c = commands[i];
        if (c.Material?.Shader.Name != OutlineMaterials.PostprocessShader || c.Pass is not (0 or 1) || c.Source.IsCameraTarget || c.Target.IsCameraTarget
            || i + 2 >= commands.Count || x.IsDone(i + 2))
        {
            return null;
        }
        var set = commands[i + 1];
        var back = commands[i + 2];
        var dir = x.Global(OutlineArea.DirectionName);
        if (set.Kind != RenderCommandKind.SetGlobalVector || set.Name != OutlineArea.DirectionName || back.Kind != RenderCommandKind.Blit
            || back.Material != c.Material || back.Pass != c.Pass || back.Source != c.Target || back.Target != c.Source
            || dir.Y != 0f || set.Vector.X != 0f)
        {
            return null;
        }
        return new Vector2(set.Vector.X, set.Vector.Y);
    }

    private void Run(OutlineExecutor x, RenderTexture2D source, RenderTexture2D destination, int pass, Vector2 dirY)
    {
        if (!OutlineTargets.SameSize(source, destination))
        {
            throw new InvalidOperationException("A filter pair runs between two targets of one size.");
        }
        var targets = x.Targets;
        targets.EnsureWritten(source);
        targets.MarkWritten(destination);
        Rlgl.DrawRenderBatchActive();
        targets.Scissor(destination, 0);
        var program = pass == 0 ? soften : widen;
        var dir = x.Global(OutlineArea.DirectionName);
        OutlineTargets.Bind(destination);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), targets.SourceArea(source), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "dirX"), new Vector2(dir.X, dir.Y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "dirY"), dirY, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(program);
        RenderPass.DrawClipSpaceQuad(targets.ColourOf(source));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public override void Dispose()
    {
        Raylib.UnloadShader(soften);
        Raylib.UnloadShader(widen);
    }
}
