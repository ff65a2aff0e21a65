using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using EMaterial = Qentor.Engine.Material;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>
/// Runs the outline effect's recorded commands one by one, each as its vocabulary says: get and
/// release temporaries, set and clear targets, draw renderers with the outline materials, blit
/// through the filter and the blends, set globals. Before running a command it offers the
/// commands from there to its <see cref="OutlineFusion"/>s, and a fusion that recognises its
/// sequence draws the same image in fewer passes instead.
/// </summary>
/// <remarks>
/// Masks work through the depth test: the back mask makes the silhouette drawn after it pass
/// only where the scene is nearer than the object (the object is hidden there), the front mask
/// only where the object itself is what the camera sees.
/// </remarks>
internal sealed unsafe class OutlineExecutor : IDisposable
{
    private readonly Dictionary<string, Shader> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTargetIdentifier> globalTextures = new(StringComparer.Ordinal);
    private readonly HashSet<int> done = new();
    private readonly Shader copy;
    private readonly OutlineFusion[] fusions;
    private Material material;
    private int depthFunc = Gl.Lequal;

    public OutlineExecutor(RenderContext context)
    {
        Context = context;
        Targets = new OutlineTargets(context);
        material = Raylib.LoadMaterialDefault();
        copy = Raylib.LoadShaderFromMemory(OutlineShaders.ScreenVertex, OutlineShaders.CopyFragment);
        Add(OutlineMaterials.SilhouetteShader, OutlineShaders.MeshVertex, OutlineShaders.FlatFragment);
        Add(OutlineMaterials.InfoWriterShader, OutlineShaders.MeshVertex, OutlineShaders.FlatFragment);
        Add(OutlineMaterials.BlankBodyShader, OutlineShaders.MeshVertex, OutlineShaders.BlankFragment);
        Add(OutlineMaterials.PostprocessShader, OutlineShaders.ScreenVertex, OutlineShaders.PostprocessFragment);
        Add(OutlineMaterials.BlitShader, OutlineShaders.ScreenVertex, OutlineShaders.BlendFragment);
        Add(OutlineMaterials.BasicBlitShader, OutlineShaders.ScreenVertex, OutlineShaders.CopyFragment);
        // Tried in this order; the first that recognises the commands at a position runs them.
        fusions =
        [
            new BatchedDraws(),
            new CutOutBlend(),
            new FilterPair(),
            new CopyAsSwap(),
            new ForwardedCopy(),
        ];
    }

    /// <summary>Off to run every command as recorded (tests compare the two pictures).</summary>
    public static bool Fuses { get; set; } = true;

    public RenderContext Context { get; }

    public OutlineTargets Targets { get; }

    /// <summary>The camera being drawn (valid while <see cref="Run"/> runs).</summary>
    public CameraFrame Frame { get; private set; } = null!;

    public RenderTexture2D CameraTarget { get; private set; }

    /// <summary>The target drawing commands go to, as the last set-target left it.</summary>
    public RenderTexture2D Current { get; set; }

    /// <summary>Commands run in the last frame, over all cameras (for tests and the benchmark).</summary>
    public int CommandsRun { get; private set; }

    public void BeginFrame() => CommandsRun = 0;

    /// <summary>Runs one camera's command buffers into its image and leaves the image where drawing into it left it.</summary>
    public void Run(CameraFrame frame, RenderTexture2D cameraTarget, IReadOnlyList<CommandBuffer> buffers)
    {
        Frame = frame;
        CameraTarget = cameraTarget;
        Current = cameraTarget;
        Targets.Begin(cameraTarget);
        var cam = frame.Camera;
        for (int b = 0; b < buffers.Count; b++)
        {
            // Commands size their targets against the camera's nominal size when they were recorded; the image
            // may be drawn smaller (render scale) or at another screen size (a replay filmed at its own size).
            var recorded = buffers[b].RecordedScreenSize;
            float scaleX = (float)frame.TargetWidth / (cam.TargetTexture?.Width ?? recorded.Width);
            float scaleY = (float)frame.TargetHeight / (cam.TargetTexture?.Height ?? recorded.Height);
            var commands = buffers[b].Commands;
            Targets.Area = OutlineArea.Of(frame, commands, cameraTarget);
            if (Targets.Area is { W: <= 0 } or { H: <= 0 })
            {
                // Nothing outlined is on screen: the commands would change no pixel.
                continue;
            }
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                CommandsRun++;
                if (c.Kind == RenderCommandKind.Blit)
                {
                    if (done.Remove(i))
                    {
                        continue;
                    }
                    // Both ends must exist whatever runs the copy.
                    Resolve(c.Source);
                    Resolve(c.Target);
                }
                int last = Fuse(commands, i);
                if (last >= i)
                {
                    CommandsRun += last - i;
                    i = last;
                    continue;
                }
                Execute(c, scaleX, scaleY);
            }
        }
        // Back to the camera's image as drawing into it left it, for the cameras and passes after.
        Targets.Area = null;
        if (Targets.ColourOf(cameraTarget) != cameraTarget.Texture.Id)
        {
            var holder = Targets.HolderOf(cameraTarget.Texture.Id);
            Blit(cameraTarget, holder, null, -1);
            Targets.SwapColour(cameraTarget, holder);
        }
        done.Clear();
        Targets.EndFrame();
    }

    private int Fuse(IReadOnlyList<RenderCommand> commands, int i)
    {
        if (!Fuses)
        {
            return -1;
        }
        var kind = commands[i].Kind;
        foreach (var f in fusions)
        {
            if (f.StartsAt == kind && f.TryRun(this, commands, i) is int last and >= 0)
            {
                return last;
            }
        }
        return -1;
    }

    private void Execute(in RenderCommand c, float scaleX, float scaleY)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.GetTemporary:
                Targets.Get(c.Target.TemporaryId, Math.Max(1, (int)(c.Width * scaleX)), Math.Max(1, (int)(c.Height * scaleY)));
                break;
            case RenderCommandKind.ReleaseTemporary:
                Targets.Release(c.Target.TemporaryId);
                break;
            case RenderCommandKind.SetRenderTarget:
                Current = Resolve(c.Target);
                break;
            case RenderCommandKind.ClearRenderTarget:
                Clear(c);
                break;
            case RenderCommandKind.DrawRenderer:
                Draw(Current, c.Renderer, c.Material);
                break;
            case RenderCommandKind.Blit:
                Blit(Resolve(c.Source), Resolve(c.Target), c.Material, c.Pass);
                break;
            case RenderCommandKind.SetGlobalTexture:
                globalTextures[c.Name!] = c.Target;
                break;
            case RenderCommandKind.SetGlobalColor:
                globalVectors[c.Name!] = c.Color.ToVector4();
                break;
            case RenderCommandKind.SetGlobalVector:
                SetGlobal(c.Name!, c.Vector);
                break;
        }
    }

    public RenderTexture2D Resolve(RenderTargetIdentifier id) => Targets.Resolve(id, CameraTarget);

    /// <summary>A command that a fusion has already run further on, to be passed over when reached.</summary>
    public void MarkDone(int index) => done.Add(index);

    public bool IsDone(int index) => done.Contains(index);

    public bool HasProgram(EMaterial m) => programs.ContainsKey(m.Shader.Name);

    public Shader Program(string shader) => programs[shader];

    public Vector4 Global(string name) => globalVectors.GetValueOrDefault(name);

    public void SetGlobal(string name, Vector4 value) => globalVectors[name] = value;

    /// <summary>The depth test the next silhouette gets, as the last mask set it.</summary>
    public int DepthFunc => depthFunc;

    public Material FlatMaterial(Shader program)
    {
        material.Shader = program;
        return material;
    }

    private void Clear(in RenderCommand c)
    {
        if (c.ClearColor)
        {
            Targets.MarkWritten(Current);
        }
        else
        {
            Targets.EnsureWritten(Current);
        }
        OutlineTargets.Bind(Current);
        Targets.Scissor(Current, OutlineTargets.ClearPad);
        Gl.ClearColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Gl.Clear((c.ClearColor ? Gl.ColorBufferBit : 0) | (c.ClearDepth ? Gl.DepthBufferBit : 0));
        Rlgl.DisableScissorTest();
    }

    public static bool IsMask(EMaterial? m)
        => m is not null && m.Shader.Name is OutlineMaterials.BackMaskShader or OutlineMaterials.FrontMaskShader;

    public void PushCameraMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Frame.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Frame.Camera.WorldToCameraMatrix));
    }

    public static void PopCameraMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Draws a renderer, or a batch of small ones led by it, with an outline material.</summary>
    public void Draw(RenderTexture2D target, Renderer? renderer, EMaterial? m, List<MeshRenderer>? batch = null)
    {
        if (renderer is not MeshRenderer { Mesh: not null } mr || m is null)
        {
            return;
        }
        // A body at the lens is not drawn, so neither is its outline.
        if (batch is not null && Frame.NearBodies.Any && batch.RemoveAll(Frame.NearBodies.Hides) > 0 && batch.Count > 0)
        {
            mr = batch[0];
        }
        if (batch is { Count: 0 } || (batch is null && Frame.NearBodies.Hides(mr)))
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
        Targets.EnsureWritten(target);
        OutlineTargets.Bind(target);
        bool blank = shader == OutlineMaterials.BlankBodyShader;
        bool silhouette = shader == OutlineMaterials.SilhouetteShader;
        var colour = shader == OutlineMaterials.InfoWriterShader && globalVectors.TryGetValue(EMaterial.ColorProperty, out var info)
            ? info
            : m.Color.ToVector4();
        PushCameraMatrices();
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
            Context.DrawMeshOf(mr, material);
        }
        else
        {
            DrawBatch(batch, material);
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

    /// <summary>Small meshes drawn as one batch with the material, counted as the frame's draws.</summary>
    public void DrawBatch(List<MeshRenderer> batch, Material with)
    {
        int vertices = Context.VerticesDrawn;
        Context.DrawCalls += Context.Batcher.Draw(batch, with, ref vertices);
        Context.VerticesDrawn = vertices;
    }

    public void Blit(RenderTexture2D source, RenderTexture2D destination, EMaterial? m, int pass)
    {
        Targets.EnsureWritten(source);
        Targets.MarkWritten(destination);
        Rlgl.DrawRenderBatchActive();
        Targets.Scissor(destination, 0);
        BlitInArea(source, destination, m, pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void BlitInArea(RenderTexture2D source, RenderTexture2D destination, EMaterial? m, int pass)
    {
        string? shader = m?.Shader.Name;
        // A stretched copy reads a texel beyond the worked area: it goes through the copy program, which keeps inside it.
        bool stale = !OutlineTargets.SameSize(source, destination) && Targets.Area is not null && Targets.IsTemporary(source);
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
        OutlineTargets.Bind(destination);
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
        Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "sourceArea"), Targets.SourceArea(source), ShaderUniformDataType.Vec4);
        if (shader == OutlineMaterials.PostprocessShader)
        {
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "pass"), pass, ShaderUniformDataType.Int);
            var dir = globalVectors.GetValueOrDefault(OutlineArea.DirectionName);
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, OutlineArea.DirectionName), dir, ShaderUniformDataType.Vec4);
        }
        Raylib.BeginShaderMode(program);
        if (shader == OutlineMaterials.PostprocessShader && globalTextures.TryGetValue("_InfoBuffer", out var infoId) && Targets.TryResolve(infoId, out var infoTarget))
        {
            if (Targets.IsUnwritten(infoTarget))
            {
                Targets.EnsureWritten(infoTarget);
                OutlineTargets.Bind(destination);
                Targets.Scissor(destination, 0);
            }
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(Targets.ColourOf(infoTarget));
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_InfoBuffer"), 1, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(0);
        }
        RenderPass.DrawClipSpaceQuad(Targets.ColourOf(source));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    private void Add(string name, string vertex, string fragment) => programs[name] = Raylib.LoadShaderFromMemory(vertex, fragment);

    public void Dispose()
    {
        Targets.Dispose();
        foreach (var p in programs.Values)
        {
            Raylib.UnloadShader(p);
        }
        Raylib.UnloadShader(copy);
        foreach (var f in fusions)
        {
            f.Dispose();
        }
    }
}
