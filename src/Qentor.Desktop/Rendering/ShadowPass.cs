using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Draws the depth of every lit opaque mesh, seen from the sun, into one shadow map that covers
/// the whole level; the surface program compares against it. Runs once a frame before any camera
/// draws; reads the scene's mesh renderers and the sun; writes the shadow map.
/// </summary>
/// <remarks>
/// Back faces go into the map (front faces are culled): the lit side of a closed box is then
/// never compared with its own depth, which is what keeps walls and crates free of acne; the
/// small normal offset in the surface program does the rest for the floor, and the shadow
/// still starts right at a box's foot.
/// </remarks>
internal sealed class ShadowPass : RenderPass
{
    /// <summary>World units the covered box grows by in steps of, so it does not creep (and shimmer) as characters move.</summary>
    private const float BoundsStep = 4f;

    private readonly RenderContext context;
    private readonly Shader depthShader;
    private Material depthMaterial;
    /// <summary>Layer of the level's own boxes, which never move: their depth is drawn once per level and kept.</summary>
    private const string StaticLayerName = "Level";

    /// <summary>Metres above the level's boxes that the map still covers (characters on top of them).</summary>
    private const float HeadRoom = 2.5f;

    private (uint Framebuffer, uint Depth) staticMap;
    private (uint Framebuffer, uint Depth) frameMap;
    private (int Count, Bounds Bounds, Vector3 Sun, int Size) staticSignature;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private float texelWorld;
    private int size;

    public ShadowPass(RenderContext context)
    {
        this.context = context;
        depthShader = Raylib.LoadShaderFromMemory(SurfaceShader.DepthVertex, SurfaceShader.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    public override string Name => "shadow";

    protected override void Execute(CameraFrame frame)
    {
        var quality = context.Quality;
        var sun = RenderWorld.Sun;
        if (sun is null || quality.ShadowTaps == 0)
        {
            context.SetShadow(null, default, 0, 0f);
            return;
        }
        Ensure(quality.ShadowMapSize);
        int mask = Camera.Main?.CullingMask ?? frame.Camera.CullingMask;
        int levelLayer = LayerMask.NameToLayer(StaticLayerName);
        var signature = StaticSignature(mask, levelLayer, sun, out var bounds);
        if (bounds.Size == Vector3.Zero)
        {
            context.SetShadow(null, default, 0, 0f);
            return;
        }
        bool whole = false;
        if (signature != staticSignature)
        {
            // The level changed (or the sun, or the map's size): its boxes are drawn once into the kept map.
            (view, projection, texelWorld) = LightMatrices(sun, bounds);
            BeginDepth(staticMap.Framebuffer);
            DrawCasters(mask, levelLayer, statics: true);
            EndDepth();
            staticSignature = signature;
            whole = true;
        }
        // Every frame: the kept level depth where the moving casters were drawn last frame (all
        // of it after a change), then what moves now.
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, staticMap.Framebuffer);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, frameMap.Framebuffer);
        if (whole || drawnArea > size * size / 2)
        {
            Gl.BlitFramebuffer(0, 0, size, size, 0, 0, size, size, Gl.DepthBufferBit, Gl.Nearest);
        }
        else
        {
            foreach (var (x0, y0, x1, y1) in drawn)
            {
                Gl.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, Gl.DepthBufferBit, Gl.Nearest);
            }
        }
        drawn.Clear();
        drawnArea = 0;
        BeginDepth(frameMap.Framebuffer, clear: false);
        DrawCasters(mask, levelLayer, statics: false);
        EndDepth();
        context.SetShadow(new Texture2D { Id = frameMap.Depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            view * projection, quality.ShadowTaps, texelWorld);
    }

    private void BeginDepth(uint target, bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (clear)
        {
            Gl.Clear(Gl.DepthBufferBit);
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0);
    }

    private static void EndDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        // The matrix stack is one stack: pop in the reverse order of the pushes.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawCasters(int mask, int levelLayer, bool statics)
    {
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && (mask & (1 << r.Layer)) != 0 && (r.Layer == levelLayer) == statics && Casts(mr)
                && (statics || Visible(mr.Bounds)))
            {
                if (!statics)
                {
                    Mark(mr.Bounds);
                }
                if (!statics && MeshBatcher.Fits(mr))
                {
                    // The depth program needs no colour: every small moving part goes in one batch.
                    movingParts.Add(mr);
                    continue;
                }
                context.DrawMeshOf(mr, depthMaterial);
            }
        }
        if (movingParts.Count > 0)
        {
            int vertices = context.VerticesDrawn;
            context.DrawCalls += context.Batcher.Draw(movingParts, depthMaterial, ref vertices);
            context.VerticesDrawn = vertices;
            movingParts.Clear();
        }
    }

    private readonly List<MeshRenderer> movingParts = new();

    /// <summary>Texels of the frame map the moving casters were drawn into (x0, y0, x1, y1), overlapping boxes merged.</summary>
    private readonly List<(int X0, int Y0, int X1, int Y1)> drawn = new();
    private int drawnArea;

    // Adds a moving caster's box, as the map sees it and a texel wider, to the texels drawn this frame.
    private void Mark(Bounds b)
    {
        var lightViewProj = view * projection;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, lightViewProj);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Clamp((int)MathF.Floor((minX * 0.5f + 0.5f) * size) - 1, 0, size), x1 = Math.Clamp((int)MathF.Ceiling((maxX * 0.5f + 0.5f) * size) + 1, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor((minY * 0.5f + 0.5f) * size) - 1, 0, size), y1 = Math.Clamp((int)MathF.Ceiling((maxY * 0.5f + 0.5f) * size) + 1, 0, size);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        // A character's parts overlap: they become one box.
        for (int i = 0; i < drawn.Count; i++)
        {
            var r = drawn[i];
            if (x0 <= r.X1 && r.X0 <= x1 && y0 <= r.Y1 && r.Y0 <= y1)
            {
                drawnArea -= (r.X1 - r.X0) * (r.Y1 - r.Y0);
                r = (Math.Min(r.X0, x0), Math.Min(r.Y0, y0), Math.Max(r.X1, x1), Math.Max(r.Y1, y1));
                drawn[i] = r;
                drawnArea += (r.X1 - r.X0) * (r.Y1 - r.Y0);
                return;
            }
        }
        drawn.Add((x0, y0, x1, y1));
        drawnArea += (x1 - x0) * (y1 - y0);
    }

    // Whether a moving caster's box falls on the map at all (a body far outside the level casts onto nothing here).
    private bool Visible(Bounds b)
    {
        var c = Vector3.Transform(b.Center, view * projection);
        float r = b.Extents.Length() * 2f / (texelWorld * size);
        return c.X > -1f - r && c.X < 1f + r && c.Y > -1f - r && c.Y < 1f + r;
    }

    // What decides the kept map: the level's boxes (how many, and the box around them), the sun's direction and the map's size.
    private (int Count, Bounds Bounds, Vector3 Sun, int Size) StaticSignature(int mask, int levelLayer, Light sun, out Bounds bounds)
    {
        int count = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && r.Layer == levelLayer && (mask & (1 << r.Layer)) != 0 && Casts(mr))
            {
                var b = mr.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
                count++;
            }
        }
        if (count == 0)
        {
            // No level boxes (a small scene of its own): the map covers whatever casts.
            foreach (var r in RenderWorld.Renderers)
            {
                if (r is MeshRenderer { Mesh: not null } mr && (mask & (1 << r.Layer)) != 0 && Casts(mr))
                {
                    var b = mr.Bounds;
                    min = Vector3.Min(min, b.Min);
                    max = Vector3.Max(max, b.Max);
                    count--;
                }
            }
        }
        if (count == 0)
        {
            bounds = default;
            return default;
        }
        // A little head room above the level's boxes for the characters standing on them.
        max.Y += HeadRoom;
        min = new Vector3(MathF.Floor(min.X / BoundsStep), MathF.Floor(min.Y / BoundsStep), MathF.Floor(min.Z / BoundsStep)) * BoundsStep;
        max = new Vector3(MathF.Ceiling(max.X / BoundsStep), MathF.Ceiling(max.Y / BoundsStep), MathF.Ceiling(max.Z / BoundsStep)) * BoundsStep;
        bounds = Bounds.FromMinMax(min, max);
        return (count, bounds, sun.Direction, size);
    }

    public override void Dispose()
    {
        Release();
        Raylib.UnloadShader(depthShader);
    }

    // The floor casts onto nothing (everything stands on it) and would fill the whole map: it only receives.
    private bool Casts(MeshRenderer mr)
    {
        var m = mr.MaterialCount > 0 ? mr.GetSharedMaterial(0) : null;
        return m is not null && m.Shader.IsLit && !m.IsTransparent && !SurfaceShader.IsGround(context.SurfaceKind(m.Name));
    }

    // An orthographic view along the sun that holds the whole box; also the size of a texel on the ground.
    private (Matrix4x4 View, Matrix4x4 Projection, float TexelWorld) LightMatrices(Light sun, Bounds bounds)
    {
        var rotation = sun.Transform.Rotation;
        var dir = Vector3.Normalize(sun.Direction);
        float radius = bounds.Extents.Length();
        var eye = bounds.Center - dir * (radius + 1f);
        var lightToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(lightToWorld, out var view);
        // Only the box's corners decide how wide the view must be along the light's own axes.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var bmin = bounds.Min;
        var bmax = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z);
            var p = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        float n = MathF.Max(0.05f, lo.Z - 0.5f), f = hi.Z + 0.5f;
        float l = lo.X, r = hi.X, b = lo.Y, t = hi.Y;
        var projection = new Matrix4x4(
            2f / (r - l), 0, 0, 0,
            0, 2f / (t - b), 0, 0,
            0, 0, 2f / (f - n), 0,
            -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);
        return (view, projection, MathF.Max(r - l, t - b) / size);
    }

    private void Ensure(int wanted)
    {
        if (frameMap.Framebuffer != 0 && size == wanted)
        {
            return;
        }
        Release();
        size = wanted;
        drawn.Clear();
        staticMap = MakeMap(size);
        frameMap = MakeMap(size);
        staticSignature = default;
    }

    private static (uint Framebuffer, uint Depth) MakeMap(int size)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching unbinds the framebuffer again: bind it before saying it has no colour.
        Rlgl.EnableFramebuffer(framebuffer);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        Rlgl.DisableFramebuffer();
        // Hardware comparison with linear filtering: every lookup is already a 2x2 filtered test.
        Gl.BindTexture(Gl.Texture2D, depth);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Rlgl.TextureParameters(depth, 0x2801, 0x2601);
        Rlgl.TextureParameters(depth, 0x2800, 0x2601);
        Rlgl.TextureParameters(depth, 0x2802, 0x812F);
        Rlgl.TextureParameters(depth, 0x2803, 0x812F);
        Gl.BindTexture(Gl.Texture2D, 0);
        return (framebuffer, depth);
    }

    private void Release()
    {
        // Unloading a framebuffer deletes its depth texture too.
        if (frameMap.Framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(frameMap.Framebuffer);
            Rlgl.UnloadFramebuffer(staticMap.Framebuffer);
            frameMap = default;
            staticMap = default;
        }
    }
}
