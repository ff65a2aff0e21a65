using System.Numerics;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// The outline commands' temporary targets and the part of the image they work in. Targets are
/// kept from frame to frame by size, so a steady outline makes no GL objects per frame; a target
/// may hold another's colour image after a swap, and one not yet written in this frame's worked
/// area is cleared before anything reads it.
/// </summary>
internal sealed class OutlineTargets : IDisposable
{
    /// <summary>Pixels the camera target's clear reaches beyond the worked area, so the downscale never reads uncleared pixels.</summary>
    public const int ClearPad = 8;

    private readonly RenderContext context;
    private readonly Dictionary<int, RenderTexture2D> temporaries = new();
    private readonly List<RenderTexture2D> free = new();
    private readonly Dictionary<uint, uint> colours = new();
    private readonly HashSet<uint> unwritten = new();
    private int cameraWidth;
    private int cameraHeight;

    public OutlineTargets(RenderContext context) => this.context = context;

    /// <summary>
    /// The part of the camera target (x, y, w, h from the bottom left) the commands can change:
    /// the outlined renderers' screen boxes grown by twice the filter's reach; null for the whole.
    /// </summary>
    public (int X, int Y, int W, int H)? Area { get; set; }

    /// <summary>The camera target the worked area is measured on.</summary>
    public void Begin(RenderTexture2D cameraTarget)
    {
        cameraWidth = cameraTarget.Texture.Width;
        cameraHeight = cameraTarget.Texture.Height;
    }

    /// <summary>Gives every temporary back for the next frame.</summary>
    public void EndFrame()
    {
        Area = null;
        foreach (var t in temporaries.Values)
        {
            free.Add(t);
        }
        temporaries.Clear();
    }

    public bool Holds(int temporaryId) => temporaries.ContainsKey(temporaryId);

    public void Get(int id, int w, int h)
    {
        Release(id);
        int i = 0;
        while (i < free.Count && (free[i].Texture.Width != w || free[i].Texture.Height != h))
        {
            i++;
        }
        RenderTexture2D target;
        if (i < free.Count)
        {
            target = free[i];
            free.RemoveAt(i);
        }
        else
        {
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        temporaries[id] = target;
        if (Area is not null)
        {
            // Work is kept to the outlined objects' part of the image, and a kept target holds an
            // earlier frame there: it is cleared before anything reads it or draws into it, unless
            // a copy fills that part first.
            unwritten.Add(target.Id);
        }
        else
        {
            unwritten.Remove(target.Id);
        }
    }

    public void Release(int id)
    {
        if (temporaries.Remove(id, out var t))
        {
            free.Add(t);
        }
    }

    public RenderTexture2D Resolve(RenderTargetIdentifier id, RenderTexture2D cameraTarget)
    {
        if (id.IsCameraTarget)
        {
            return cameraTarget;
        }
        if (id.Texture is { } rt)
        {
            return context.Target(rt);
        }
        return temporaries.TryGetValue(id.TemporaryId, out var t)
            ? t
            : throw new InvalidOperationException($"The outline commands use temporary target {id.TemporaryId} without getting it first.");
    }

    public bool TryResolve(RenderTargetIdentifier id, out RenderTexture2D target)
    {
        if (id.IsCameraTarget || id.Texture is not null)
        {
            target = default;
            return false;
        }
        return temporaries.TryGetValue(id.TemporaryId, out target);
    }

    public bool IsTemporary(RenderTexture2D t)
    {
        foreach (var v in temporaries.Values)
        {
            if (v.Id == t.Id)
            {
                return true;
            }
        }
        return false;
    }

    public static bool SameSize(RenderTexture2D a, RenderTexture2D b) => a.Texture.Width == b.Texture.Width && a.Texture.Height == b.Texture.Height;

    public uint ColourOf(RenderTexture2D t) => colours.TryGetValue(t.Id, out var c) ? c : t.Texture.Id;

    /// <summary>Exchanges the colour images of two targets of one size; each keeps its own depth.</summary>
    public void SwapColour(RenderTexture2D a, RenderTexture2D b)
    {
        Rlgl.DrawRenderBatchActive();
        uint ca = ColourOf(a), cb = ColourOf(b);
        Gl.BindFramebuffer(Gl.Framebuffer, a.Id);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, cb, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, b.Id);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, ca, 0);
        colours[a.Id] = cb;
        colours[b.Id] = ca;
        bool aUnwritten = unwritten.Remove(a.Id), bUnwritten = unwritten.Remove(b.Id);
        if (bUnwritten)
        {
            unwritten.Add(a.Id);
        }
        if (aUnwritten)
        {
            unwritten.Add(b.Id);
        }
    }

    /// <summary>The temporary (in use or free) whose colour image is the given texture.</summary>
    public RenderTexture2D HolderOf(uint colour)
    {
        foreach (var t in temporaries.Values)
        {
            if (ColourOf(t) == colour)
            {
                return t;
            }
        }
        foreach (var t in free)
        {
            if (ColourOf(t) == colour)
            {
                return t;
            }
        }
        throw new InvalidOperationException("No outline temporary holds the camera's image.");
    }

    public bool IsUnwritten(RenderTexture2D target) => unwritten.Contains(target.Id);

    /// <summary>The target is about to be filled in the worked area, so nothing of an earlier frame can show.</summary>
    public void MarkWritten(RenderTexture2D target) => unwritten.Remove(target.Id);

    /// <summary>Clears a temporary that has not been written in this frame's worked area yet.</summary>
    public void EnsureWritten(RenderTexture2D target)
    {
        if (unwritten.Remove(target.Id))
        {
            Bind(target);
            Rlgl.DisableScissorTest();
            Gl.ClearColor(0f, 0f, 0f, 0f);
            Gl.Clear(Gl.ColorBufferBit);
        }
    }

    public static void Bind(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>The worked area in a target's pixels (x0, y0, x1, y1 from the bottom left), scaled to its size and grown by pad pixels; null for the whole target.</summary>
    public (int X0, int Y0, int X1, int Y1)? WorkRect(RenderTexture2D target, int pad)
    {
        if (Area is not { } a || cameraWidth == 0)
        {
            return null;
        }
        int w = target.Texture.Width, h = target.Texture.Height;
        float kx = (float)w / cameraWidth, ky = (float)h / cameraHeight;
        int x0 = Math.Clamp((int)MathF.Floor((a.X - pad) * kx), 0, w), y0 = Math.Clamp((int)MathF.Floor((a.Y - pad) * ky), 0, h);
        int x1 = Math.Clamp((int)MathF.Ceiling((a.X + a.W + pad) * kx), x0, w), y1 = Math.Clamp((int)MathF.Ceiling((a.Y + a.H + pad) * ky), y0, h);
        return (x0, y0, x1, y1);
    }

    /// <summary>Keeps drawing into a target to the worked area, scaled to the target's size and grown by pad pixels.</summary>
    public void Scissor(RenderTexture2D target, int pad)
    {
        if (WorkRect(target, pad) is not { } r)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
    }

    /// <summary>
    /// Where a screen program may read its source: the centres of the first and last texels of
    /// this frame's worked area in a temporary (beyond it lies an earlier frame), else the whole image.
    /// </summary>
    public Vector4 SourceArea(RenderTexture2D source)
    {
        float w = source.Texture.Width, h = source.Texture.Height;
        var r = IsTemporary(source) ? WorkRect(source, 0) : null;
        var (x0, y0, x1, y1) = r is { } k && k.X1 > k.X0 && k.Y1 > k.Y0 ? k : (0, 0, (int)w, (int)h);
        return new Vector4((x0 + 0.5f) / w, (y0 + 0.5f) / h, (x1 - 0.5f) / w, (y1 - 0.5f) / h);
    }

    public void Dispose()
    {
        foreach (var t in temporaries.Values.Concat(free))
        {
            Raylib.UnloadRenderTexture(t);
        }
        temporaries.Clear();
        free.Clear();
    }
}
