using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using EMaterial = Qentor.Engine.Material;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Runs the command buffers attached to a camera after its transparent geometry (the outline
/// effect records its commands there): temporary targets, draws of renderers with the outline
/// materials, blits through the outline filter and blends. Reads and writes the camera's image
/// and depth; needs the camera to draw into a texture, which the renderer sees to.
/// </summary>
/// <remarks>
/// Masks work through the depth test: the back mask makes the silhouette drawn after it pass
/// only where the scene is nearer than the object (the object is hidden there), the front mask
/// only where the object itself is what the camera sees. Temporary targets are kept from frame
/// to frame by size, so a steady outline makes no GL objects per frame.
/// </remarks>
internal sealed unsafe class OutlinePass : RenderPass
{

    private readonly RenderContext context;
    private readonly Dictionary<string, Shader> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<int, RenderTexture2D> temporaries = new();
    private readonly List<RenderTexture2D> free = new();
    private readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTargetIdentifier> globalTextures = new(StringComparer.Ordinal);
    private readonly Shader copy;
    private Material material;
    private readonly Dictionary<uint, uint> colours = new();
    private readonly HashSet<int> skip = new();
    private int depthFunc = Gl.Lequal;
    private int cameraWidth;
    private int cameraHeight;

    public OutlinePass(RenderContext context)
    {
        this.context = context;
        material = Raylib.LoadMaterialDefault();
        copy = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.CopyFragment);
        Add(OutlineMaterials.SilhouetteShader, OutlineShaders.MeshVertex, OutlineShaders.FlatFragment);
        Add(OutlineMaterials.InfoWriterShader, OutlineShaders.MeshVertex, OutlineShaders.FlatFragment);
        Add(OutlineMaterials.BlankBodyShader, OutlineShaders.MeshVertex, OutlineShaders.BlankFragment);
        Add(OutlineMaterials.PostprocessShader, OutlineShaders.ScreenVertex, OutlineShaders.PostprocessFragment);
        Add(OutlineMaterials.BlitShader, OutlineShaders.ScreenVertex, OutlineShaders.BlendFragment);
        Add(OutlineMaterials.BasicBlitShader, OutlineShaders.ScreenVertex, OutlineShaders.CopyFragment);
        fusedSoften = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.FusedSoftenFragment);
        fusedWiden = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.FusedWidenFragment);
    }

    private readonly Shader fusedSoften;
    private readonly Shader fusedWiden;

    public override string Name => "outline";

    /// <summary>Commands run in the last frame, over all cameras (for tests and the benchmark).</summary>
    public int CommandsRun { get; private set; }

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

    public void BeginFrame() => CommandsRun = 0;

    protected override void Execute(CameraFrame frame)
    {
        var buffers = frame.Camera.GetCommandBuffers(CameraEvent.AfterForwardAlpha);
        if (buffers.Count == 0 || frame.Target is not { } cameraTarget)
        {
            return;
        }
        // Indexed loops here and below: a foreach over these interfaces boxes an enumerator every frame.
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
        var cam = frame.Camera;
        var current = cameraTarget;
        cameraWidth = cameraTarget.Texture.Width;
        cameraHeight = cameraTarget.Texture.Height;
        for (int b = 0; b < buffers.Count; b++)
        {
            // Commands size their targets against the camera's nominal size when they were recorded; the image
            // may be drawn smaller (render scale) or at another screen size (a replay filmed at its own size).
            var recorded = buffers[b].RecordedScreenSize;
            float scaleX = (float)frame.TargetWidth / (cam.TargetTexture?.Width ?? recorded.Width);
            float scaleY = (float)frame.TargetHeight / (cam.TargetTexture?.Height ?? recorded.Height);
            var commands = buffers[b].Commands;
            area = Area(frame, commands, cameraTarget);
            if (area is { W: <= 0 } or { H: <= 0 })
            {
                // Nothing outlined is on screen: the commands would change no pixel.
                continue;
            }
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                CommandsRun++;
                switch (c.Kind)
                {
                    case RenderCommandKind.GetTemporary:
                        Get(c.Target.TemporaryId, Math.Max(1, (int)(c.Width * scaleX)), Math.Max(1, (int)(c.Height * scaleY)));
                        break;
                    case RenderCommandKind.ReleaseTemporary:
                        Release(c.Target.TemporaryId);
                        break;
                    case RenderCommandKind.SetRenderTarget:
                        current = Resolve(c.Target, cameraTarget);
                        break;
                    case RenderCommandKind.ClearRenderTarget:
                        if (c.ClearColor)
                        {
                            unwritten.Remove(current.Id);
                        }
                        else
                        {
                            EnsureWritten(current);
                        }
                        Bind(current);
                        Scissor(current, ClearPad);
                        Gl.ClearColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                        Gl.Clear((c.ClearColor ? Gl.ColorBufferBit : 0) | (c.ClearDepth ? Gl.DepthBufferBit : 0));
                        Rlgl.DisableScissorTest();
                        break;
                    case RenderCommandKind.DrawRenderer:
                        int last = GatherRun(commands, i);
                        if (last > i)
                        {
                            DrawRun(frame, current, c.Material!);
                            CommandsRun += last - i;
                            i = last;
                        }
                        else
                        {
                            Draw(frame, current, c.Renderer, c.Material);
                        }
                        break;
                    case RenderCommandKind.Blit:
                        if (skip.Remove(i))
                        {
                            break;
                        }
                        var source = Resolve(c.Source, cameraTarget);
                        var destination = Resolve(c.Target, cameraTarget);
                        if (CutOutBlend(commands, i) is { } blend)
                        {
                            // The band stretched into a full-size copy, the bodies cut out of it and the copy blended over the image: one pass straight from the band, the bodies kept out by depth.
                            BlendCutOut(frame, commands, i, blend, source, Resolve(commands[blend].Target, cameraTarget));
                            for (int j = i + 1; j < blend; j++)
                            {
                                if (commands[j].Kind == RenderCommandKind.ReleaseTemporary)
                                {
                                    Release(commands[j].Target.TemporaryId);
                                }
                            }
                            current = destination;
                            CommandsRun += blend - i;
                            i = blend;
                        }
                        else if (FilterPair(commands, i) is { } dirY)
                        {
                            // The filter along x and back along y: one pass into the pair's first target, then the two exchange images so the result is where the second copy puts it.
                            Fused(source, destination, c.Pass, dirY);
                            SwapColour(source, destination);
                            globalVectors[commands[i + 1].Name!] = commands[i + 1].Vector;
                            CommandsRun += 2;
                            i += 2;
                        }
                        else if (IsPlain(c) && SameSize(source, destination) && (SourceIsClearedNext(commands, i) || (DestinationIsCamera(c) && SourceDiesNext(commands, i) && ColourOf(source) == cameraTarget.Texture.Id)))
                        {
                            // A copy whose source is cleared (or released) next is a swap of the two images.
                            SwapColour(source, destination);
                        }
                        else if (IsPlain(c) && ForwardedCopy(commands, i) is { } next)
                        {
                            // A copy read once, by a plain copy, and then overwritten: copy straight to where it goes.
                            Blit(source, Resolve(commands[next].Target, cameraTarget), commands[next].Material, commands[next].Pass);
                            skip.Add(next);
                        }
                        else
                        {
                            Blit(source, destination, c.Material, c.Pass);
                        }
                        break;
                    case RenderCommandKind.SetGlobalTexture:
                        globalTextures[c.Name!] = c.Target;
                        break;
                    case RenderCommandKind.SetGlobalColor:
                        globalVectors[c.Name!] = c.Color.ToVector4();
                        break;
                    case RenderCommandKind.SetGlobalVector:
                        globalVectors[c.Name!] = c.Vector;
                        break;
                }
            }
        }
        // Back to the camera's image as drawing into it left it, for the cameras and passes after.
        area = null;
        if (ColourOf(cameraTarget) != cameraTarget.Texture.Id)
        {
            var holder = HolderOf(cameraTarget.Texture.Id);
            Blit(cameraTarget, holder, null, -1);
            SwapColour(cameraTarget, holder);
        }
        skip.Clear();
        foreach (var t in temporaries.Values)
        {
            free.Add(t);
        }
        temporaries.Clear();
        Raylib.BeginTextureMode(cameraTarget);
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Gl.DepthFunc(Gl.Lequal);
    }

    public override void Dispose()
    {
        foreach (var t in temporaries.Values.Concat(free))
        {
            Raylib.UnloadRenderTexture(t);
        }
        temporaries.Clear();
        free.Clear();
        foreach (var p in programs.Values)
        {
            Raylib.UnloadShader(p);
        }
        Raylib.UnloadShader(copy);
        Raylib.UnloadShader(fusedSoften);
        Raylib.UnloadShader(fusedWiden);
    }

    /// <summary>Pixels the camera target's clear reaches beyond the worked area, so the downscale never reads uncleared pixels.</summary>
    private const int ClearPad = 8;

    // The part of the camera target (x, y, w, h from the bottom left) the commands can change:
    // the outlined renderers' screen boxes grown by twice the filter's reach; null for the whole.
    private (int X, int Y, int W, int H)? area;

    private (int X, int Y, int W, int H)? Area(CameraFrame frame, IReadOnlyList<RenderCommand> commands, RenderTexture2D cameraTarget)
    {
        var cam = frame.Camera;
        float sx = (float)cameraTarget.Texture.Width / (cam.TargetTexture?.Width ?? Screen.Width);
        float sy = (float)cameraTarget.Texture.Height / (cam.TargetTexture?.Height ?? Screen.Height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float reachX = 0f, reachY = 0f;
        bool any = false;
        Vector4 direction = default;
        for (int ci = 0; ci < commands.Count; ci++)
        {
            var c = commands[ci];
            if (c.Kind == RenderCommandKind.SetGlobalVector && c.Name == "_OutlinePostProcessDirection")
            {
                direction = c.Vector;
            }
            else if (c.Kind == RenderCommandKind.Blit && c.Material?.Shader.Name == OutlineMaterials.PostprocessShader)
            {
                // Each filter copy reads two steps either side.
                reachX += 2f * MathF.Abs(direction.X);
                reachY += 2f * MathF.Abs(direction.Y);
            }
            else if (c.Kind == RenderCommandKind.DrawRenderer && c.Renderer is { } r)
            {
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = cam.WorldToScreenPoint(corner);
                    if (p.Z <= cam.NearClipPlane)
                    {
                        // A box reaching behind the camera can cover any part of the view.
                        return null;
                    }
                    minX = MathF.Min(minX, p.X * sx);
                    maxX = MathF.Max(maxX, p.X * sx);
                    minY = MathF.Min(minY, p.Y * sy);
                    maxY = MathF.Max(maxY, p.Y * sy);
                }
                any = true;
            }
            else if (c.Kind == RenderCommandKind.SetGlobalTexture)
            {
                // The info buffer's per-object steps can reach farther than the recorded ones.
                return null;
            }
        }
        if (!any)
        {
            return (0, 0, 0, 0);
        }
        int w = cameraTarget.Texture.Width, h = cameraTarget.Texture.Height;
        float padX = 2f * reachX * w + 4f, padY = 2f * reachY * h + 4f;
        int x0 = Math.Clamp((int)MathF.Floor(minX - padX), 0, w), x1 = Math.Clamp((int)MathF.Ceiling(maxX + padX), 0, w);
        int y0 = Math.Clamp((int)MathF.Floor(minY - padY), 0, h), y1 = Math.Clamp((int)MathF.Ceiling(maxY + padY), 0, h);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    // The worked area in a target's pixels (x0, y0, x1, y1 from the bottom left), scaled to its size and grown by pad pixels; null for the whole target.
    private (int X0, int Y0, int X1, int Y1)? WorkRect(RenderTexture2D target, int pad)
    {
        if (area is not { } a || cameraWidth == 0)
        {
            return null;
        }
        int w = target.Texture.Width, h = target.Texture.Height;
        float kx = (float)w / cameraWidth, ky = (float)h / cameraHeight;
        int x0 = Math.Clamp((int)MathF.Floor((a.X - pad) * kx), 0, w), y0 = Math.Clamp((int)MathF.Floor((a.Y - pad) * ky), 0, h);
        int x1 = Math.Clamp((int)MathF.Ceiling((a.X + a.W + pad) * kx), x0, w), y1 = Math.Clamp((int)MathF.Ceiling((a.Y + a.H + pad) * ky), y0, h);
        return (x0, y0, x1, y1);
    }

    // Keeps drawing into a target to the worked area, scaled to the target's size and grown by pad pixels.
    private void Scissor(RenderTexture2D target, int pad)
    {
        if (WorkRect(target, pad) is not { } r)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
    }

    // Where a screen program may read its source: the centres of the first and last texels of
    // this frame's worked area in a temporary (beyond it lies an earlier frame), else the whole image.
    private Vector4 SourceArea(RenderTexture2D source)
    {
        float w = source.Texture.Width, h = source.Texture.Height;
        var r = IsTemporary(source) ? WorkRect(source, 0) : null;
        var (x0, y0, x1, y1) = r is { } k && k.X1 > k.X0 && k.Y1 > k.Y0 ? k : (0, 0, (int)w, (int)h);
        return new Vector4((x0 + 0.5f) / w, (y0 + 0.5f) / h, (x1 - 0.5f) / w, (y1 - 0.5f) / h);
    }

    private bool IsTemporary(RenderTexture2D t)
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

    private static bool IsPlain(in RenderCommand c) => c.Material is null || c.Material.Shader.Name == OutlineMaterials.BasicBlitShader;

    private static bool SameSize(RenderTexture2D a, RenderTexture2D b) => a.Texture.Width == b.Texture.Width && a.Texture.Height == b.Texture.Height;

    private static bool DestinationIsCamera(in RenderCommand c) => c.Target.IsCameraTarget;

    private static bool Refers(in RenderCommand c, RenderTargetIdentifier id)
        => c.Kind switch
        {
            RenderCommandKind.Blit => c.Source == id || c.Target == id,
            RenderCommandKind.SetRenderTarget or RenderCommandKind.SetGlobalTexture or RenderCommandKind.GetTemporary or RenderCommandKind.ReleaseTemporary => c.Target == id,
            _ => false,
        };

    private static int NextReference(IReadOnlyList<RenderCommand> commands, int after, RenderTargetIdentifier id)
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

    // A plain copy into a temporary whose next use is a plain copy out of it, after which it is overwritten whole by another plain copy.
    private static int? ForwardedCopy(IReadOnlyList<RenderCommand> commands, int i)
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

    private uint ColourOf(RenderTexture2D t) => colours.TryGetValue(t.Id, out var c) ? c : t.Texture.Id;

    // Exchanges the colour images of two targets of one size; each keeps its own depth.
    private void SwapColour(RenderTexture2D a, RenderTexture2D b)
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

    private void Add(string name, string vertex, string fragment) => programs[name] = Raylib.LoadShaderFromMemory(vertex, fragment);

    private void Get(int id, int w, int h)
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
        if (area is not null)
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

    private readonly HashSet<uint> unwritten = new();

    // Clears a temporary that has not been written in this frame's worked area yet.
    private void EnsureWritten(RenderTexture2D target)
    {
        if (unwritten.Remove(target.Id))
        {
            Bind(target);
            Rlgl.DisableScissorTest();
            Gl.ClearColor(0f, 0f, 0f, 0f);
            Gl.Clear(Gl.ColorBufferBit);
        }
    }

    // The temporary (in use or free) whose colour image is the given texture.
    private RenderTexture2D HolderOf(uint colour)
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

    private void Release(int id)
    {
        if (temporaries.Remove(id, out var t))
        {
            free.Add(t);
        }
    }

    private RenderTexture2D Resolve(RenderTargetIdentifier id, RenderTexture2D cameraTarget)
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

    private static void Bind(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
    }

    private readonly List<MeshRenderer> run = new();

    // Draws of small meshes with one outline material in a row (each silhouette behind the same
    // mask, if any) go as one batch: the index of the run's last command, or `first` when there
    // is no run.
    private int GatherRun(IReadOnlyList<RenderCommand> commands, int first)
    {
        run.Clear();
        var c = commands[first];
        var m = c.Material;
        if (m is null || c.Renderer is not MeshRenderer mr || !MeshBatcher.Fits(mr) || !programs.ContainsKey(m.Shader.Name))
        {
            return first;
        }
        bool silhouette = m.Shader.Name == OutlineMaterials.SilhouetteShader;
        EMaterial? mask = first > 0 && commands[first - 1] is { Kind: RenderCommandKind.DrawRenderer } before && IsMask(before.Material) ? before.Material : null;
        if (silhouette && mask is null && depthFunc != Gl.Lequal)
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

    private static bool IsMask(EMaterial? m)
        => m is not null && m.Shader.Name is OutlineMaterials.BackMaskShader or OutlineMaterials.FrontMaskShader;

    private static void PushCameraMatrices(CameraFrame frame)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.Camera.WorldToCameraMatrix));
    }

    private static void PopCameraMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawRun(CameraFrame frame, RenderTexture2D target, EMaterial m)
    {
        Draw(frame, target, run[0], m, run);
        run.Clear();
    }

    private void Draw(CameraFrame frame, RenderTexture2D target, Renderer? renderer, EMaterial? m, List<MeshRenderer>? batch = null)
    {
        if (renderer is not MeshRenderer { Mesh: not null } mr || m is null)
        {
            return;
        }
        // A body at the lens is not drawn, so neither is its outline.
        if (batch is not null && frame.NearBodies.Any && batch.RemoveAll(frame.NearBodies.Hides) > 0 && batch.Count > 0)
        {
            mr = batch[0];
        }
        if (batch is { Count: 0 } || (batch is null && frame.NearBodies.Hides(mr)))
        {
            return;
        }
        string shader = m.Shader.Name;
        // A mask decides how the next silhouette is depth-tested; it draws nothing itself.
        if (shader == OutlineMaterials.BackMaskShader)
        {
            depthFunc = Gl.Greater;
            return;
        }
        if (shader == OutlineMaterials.FrontMaskShader)
        {
            depthFunc = Gl.Lequal;
            return;
        }
        if (!programs.TryGetValue(shader, out var program))
        {
            return;
        }
        EnsureWritten(target);
        Bind(target);
        bool blank = shader == OutlineMaterials.BlankBodyShader;
        bool silhouette = shader == OutlineMaterials.SilhouetteShader;
        var colour = shader == OutlineMaterials.InfoWriterShader && globalVectors.TryGetValue(Qentor.Engine.Material.ColorProperty, out var info)
            ? info
            : m.Color.ToVector4();
        PushCameraMatrices(frame);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        if (silhouette)
        {
            // The silhouette is tested against the scene's depth, which holds the object itself.
            Rlgl.EnableDepthTest();
            Gl.DepthFunc(depthFunc);
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
        material.Shader = program;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
            RenderContext.B(colour.X), RenderContext.B(colour.Y), RenderContext.B(colour.Z), RenderContext.B(colour.W));
        if (blank)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, 0);
        }
        if (batch is null)
        {
            context.DrawMeshOf(mr, material);
        }
        else
        {
            int vertices = context.VerticesDrawn;
            context.DrawCalls += context.Batcher.Draw(batch, material, ref vertices);
            context.VerticesDrawn = vertices;
        }
        Rlgl.DrawRenderBatchActive();
        if (silhouette)
        {
            depthFunc = Gl.Lequal;
        }
        Gl.DepthFunc(Gl.Lequal);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        PopCameraMatrices();
    }

    private void Blit(RenderTexture2D source, RenderTexture2D destination, EMaterial? m, int pass)
    {
        EnsureWritten(source);
        unwritten.Remove(destination.Id);
        Rlgl.DrawRenderBatchActive();
        Scissor(destination, 0);
        BlitInArea(source, destination, m, pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void BlitInArea(RenderTexture2D source, RenderTexture2D destination, EMaterial? m, int pass)
    {
        string? shader = m?.Shader.Name;
        // A stretched copy reads a texel beyond the worked area: it goes through the copy program, which keeps inside it.
        bool stale = !SameSize(source, destination) && area is not null && IsTemporary(source);
        if ((shader is null || shader == OutlineMaterials.BasicBlitShader) && !stale)
        {
            // A plain copy needs no shader: the GL copies (and stretches) between framebuffers itself.
            Gl.BindFramebuffer(Gl.ReadFramebuffer, source.Id);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, destination.Id);
            Gl.BlitFramebuffer(0, 0, source.Texture.Width, source.Texture.Height, 0, 0, destination.Texture.Width, destination.Texture.Height, Gl.ColorBufferBit, Gl.Linear);
            Gl.BindFramebuffer(Gl.Framebuffer, destination.Id);
            return;
        }
        if (shader is null || !programs.TryGetValue(shader, out var program))
        {
            program = copy;
        }
        Bind(destination);
        Rlgl.DisableDepthTest();
        bool blend = shader == OutlineMaterials.BlitShader;
        if (blend)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), SourceArea(source), ShaderUniformDataType.Vec4);
        if (shader == OutlineMaterials.PostprocessShader)
        {
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "pass"), pass, ShaderUniformDataType.Int);
            var dir = globalVectors.GetValueOrDefault("_OutlinePostProcessDirection");
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_OutlinePostProcessDirection"), dir, ShaderUniformDataType.Vec4);
        }
        Raylib.BeginShaderMode(program);
        if (shader == OutlineMaterials.PostprocessShader && globalTextures.TryGetValue("_InfoBuffer", out var infoId) && TryResolve(infoId, out var infoTarget))
        {
            if (unwritten.Contains(infoTarget.Id))
            {
                EnsureWritten(infoTarget);
                Bind(destination);
                Scissor(destination, 0);
            }
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(ColourOf(infoTarget));
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_InfoBuffer"), 1, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(0);
        }
        DrawClipSpaceQuad(ColourOf(source));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    // A filter copy along x (pass 0 or 1, the step from the info buffer's pass not being fixed)
    // whose next commands set the step along y and copy straight back with the same pass: the
    // step along y, or null.
    private Vector2? FilterPair(IReadOnlyList<RenderCommand> commands, int i)
    {
        var c = commands[i];
        if (c.Material?.Shader.Name != OutlineMaterials.PostprocessShader || c.Pass is not (0 or 1) || c.Source.IsCameraTarget || c.Target.IsCameraTarget
            || i + 2 >= commands.Count || skip.Contains(i + 2))
        {
            return null;
        }
        var set = commands[i + 1];
        var back = commands[i + 2];
        var dir = globalVectors.GetValueOrDefault("_OutlinePostProcessDirection");
        if (set.Kind != RenderCommandKind.SetGlobalVector || set.Name != "_OutlinePostProcessDirection" || back.Kind != RenderCommandKind.Blit
            || back.Material != c.Material || back.Pass != c.Pass || back.Source != c.Target || back.Target != c.Source
            || dir.Y != 0f || set.Vector.X != 0f)
        {
            return null;
        }
        return new Vector2(set.Vector.X, set.Vector.Y);
    }

    // A plain copy of a temporary into another (the band, stretched) that is then only made the
    // target, has blank bodies drawn into it and is blended by the outline blend into a third
    // temporary, and is never read again: the index of that blend, or null.
    private int? CutOutBlend(IReadOnlyList<RenderCommand> commands, int i)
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
            || blend.Target.IsCameraTarget || blend.Target.Texture is not null || blend.Target == c.Source || !temporaries.ContainsKey(blend.Target.TemporaryId))
        {
            return null;
        }
        int after = NextReference(commands, j, copy);
        return after < 0 || commands[after].Kind == RenderCommandKind.ReleaseTemporary ? j : null;
    }

    // The outline blend of the band over a temporary's image except where the bodies are: their
    // shapes go into the temporary's own depth (never used otherwise) at the near plane, and the
    // blend is depth-tested against them.
    private void BlendCutOut(CameraFrame frame, IReadOnlyList<RenderCommand> commands, int first, int blend, RenderTexture2D band, RenderTexture2D destination)
    {
        EnsureWritten(band);
        var bandArea = SourceArea(band);
        unwritten.Remove(destination.Id);
        Rlgl.DrawRenderBatchActive();
        Bind(destination);
        Scissor(destination, 0);
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.DepthBufferBit);
        PushCameraMatrices(frame);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthFunc(Gl.Always);
        Gl.DepthRange(0.0, 0.0);
        material.Shader = programs[OutlineMaterials.BlankBodyShader];
        for (int j = first + 1; j < blend; j++)
        {
            if (commands[j] is { Kind: RenderCommandKind.DrawRenderer, Renderer: MeshRenderer { Mesh: not null } mr } && !frame.NearBodies.Hides(mr))
            {
                if (MeshBatcher.Fits(mr))
                {
                    run.Add(mr);
                }
                else
                {
                    context.DrawMeshOf(mr, material);
                }
            }
        }
        if (run.Count > 0)
        {
            int vertices = context.VerticesDrawn;
            context.DrawCalls += context.Batcher.Draw(run, material, ref vertices);
            context.VerticesDrawn = vertices;
            run.Clear();
        }
        Rlgl.DrawRenderBatchActive();
        Gl.DepthRange(0.0, 1.0);
        Rlgl.ColorMask(true, true, true, true);
        PopCameraMatrices();
        // The quad lies at mid depth: in front of the cleared far depth, behind the bodies.
        Gl.DepthFunc(Gl.Less);
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var program = programs[OutlineMaterials.BlitShader];
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), bandArea, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(program);
        DrawClipSpaceQuad(ColourOf(band));
        Raylib.EndShaderMode();
        Gl.DepthFunc(Gl.Lequal);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    private void Fused(RenderTexture2D source, RenderTexture2D destination, int pass, Vector2 dirY)
    {
        if (!SameSize(source, destination))
        {
            throw new InvalidOperationException("A filter pair runs between two targets of one size.");
        }
        EnsureWritten(source);
        unwritten.Remove(destination.Id);
        Rlgl.DrawRenderBatchActive();
        Scissor(destination, 0);
        var program = pass == 0 ? fusedSoften : fusedWiden;
        var dir = globalVectors.GetValueOrDefault("_OutlinePostProcessDirection");
        Bind(destination);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), SourceArea(source), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "dirX"), new Vector2(dir.X, dir.Y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "dirY"), dirY, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(program);
        DrawClipSpaceQuad(ColourOf(source));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private bool TryResolve(RenderTargetIdentifier id, out RenderTexture2D target)
    {
        if (id.IsCameraTarget || id.Texture is not null)
        {
            target = default;
            return false;
        }
        return temporaries.TryGetValue(id.TemporaryId, out target);
    }
}
