using Qentor.Engine;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Replaces a plain copy between two targets of one size whose source is next made the target
/// and cleared, or, for a copy into the camera's image, released next while it holds the camera's
/// own colour image. Runs instead: the two targets exchange colour images. Same image: the copy's
/// destination holds exactly what the source held, and what the source is left holding is never
/// read before it is cleared or given back (the executor hands the camera its own image back at
/// the end).
/// </summary>
internal sealed class CopyAsSwap : OutlineFusion
{
    public override RenderCommandKind StartsAt => RenderCommandKind.Blit;

    public override int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        var c = commands[i];
        if (!IsPlain(c))
        {
            return -1;
        }
        var source = x.Resolve(c.Source);
        var destination = x.Resolve(c.Target);
        if (!OutlineTargets.SameSize(source, destination))
        {
            return -1;
        }
        if (!SourceIsClearedNext(commands, i)
            && !(c.Target.IsCameraTarget && SourceDiesNext(commands, i) && x.Targets.ColourOf(source) == x.CameraTarget.Texture.Id))
        {
            return -1;
        }
        x.Targets.SwapColour(source, destination);
        return i;
    }

    // The copy's source is next made the target and its colour cleared: what it held lives on only in the copy.
    private static bool SourceIsClearedNext(IReadOnlyList<RenderCommand> commands, int i)
    {
        var source = commands[i].Source;
        int j = NextReference(commands, i, source);
        return j >= 0 && j + 1 < commands.Count && commands[j].Kind == RenderCommandKind.SetRenderTarget
            && commands[j + 1] is { Kind: RenderCommandKind.ClearRenderTarget, ClearColor: true };
    }

    // The copy's source is released next (or never used again).
    private static bool SourceDiesNext(IReadOnlyList<RenderCommand> commands, int i)
    {
        var source = commands[i].Source;
        if (source.IsCameraTarget)
        {
            return false;
        }
        int j = NextReference(commands, i, source);
        return j < 0 || commands[j].Kind == RenderCommandKind.ReleaseTemporary;
    }
}
