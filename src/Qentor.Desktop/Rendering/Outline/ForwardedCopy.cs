using Qentor.Engine;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Replaces a plain copy into a temporary whose next use is a plain copy out of it, after which
/// it is overwritten whole by another plain copy. Runs instead: one copy from the first source
/// straight to where the second copy goes, and the second copy is passed over when reached. Same
/// image: a plain copy changes no pixel it carries, and the middle temporary's content is never
/// read before it is overwritten.
/// </summary>
internal sealed class ForwardedCopy : OutlineFusion
{
    public override RenderCommandKind StartsAt => RenderCommandKind.Blit;

    public override int TryRun(OutlineExecutor x, IReadOnlyList<RenderCommand> commands, int i)
    {
        var c = commands[i];
        if (!IsPlain(c) || Onward(commands, i) is not { } next)
        {
            return -1;
        }
        var n = commands[next];
        x.Blit(x.Resolve(c.Source), x.Resolve(n.Target), n.Material, n.Pass);
        x.MarkDone(next);
        return i;
    }

    // The index of the copy out of the middle temporary, or null.
    private static int? Onward(IReadOnlyList<RenderCommand> commands, int i)
    {
        var middle = commands[i].Target;
        if (middle.IsCameraTarget)
        {
            return null;
        }
        int read = NextReference(commands, i, middle);
        if (read < 0 || commands[read] is not { Kind: RenderCommandKind.Blit } r || r.Source != middle || !IsPlain(r))
        {
            return null;
        }
        int after = NextReference(commands, read, middle);
        return after >= 0 && commands[after] is { Kind: RenderCommandKind.Blit } w && w.Target == middle && w.Source != middle && IsPlain(w) ? read : null;
    }
}
