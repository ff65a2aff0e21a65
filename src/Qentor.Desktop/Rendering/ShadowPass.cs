using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;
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
    private uint framebuffer;
    private uint depthTexture;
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
        if (!LevelBounds(mask, out var bounds))
        {
            context.SetShadow(null, default, 0, 0f);
            return;
        }
        var (view, projection, texelWorld) = LightMatrices(sun, bounds);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.DepthBufferBit);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0);
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && (mask & (1 << r.Layer)) != 0 && Casts(mr))
            {
                context.DrawMeshOf(mr, depthMaterial);
            }
        }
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
        context.SetShadow(new Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            view * projection, quality.ShadowTaps, texelWorld);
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
        return m is not null && m.Shader.IsLit && !m.IsTransparent && context.SurfaceKind(m.Name) != SurfaceShader.SurfaceFloor;
    }

    private bool LevelBounds(int mask, out Bounds bounds)
    {
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && (mask & (1 << r.Layer)) != 0 && Casts(mr))
            {
                var b = mr.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
                any = true;
            }
        }
        min = new Vector3(MathF.Floor(min.X / BoundsStep), MathF.Floor(min.Y / BoundsStep), MathF.Floor(min.Z / BoundsStep)) * BoundsStep;
        max = new Vector3(MathF.Ceiling(max.X / BoundsStep), MathF.Ceiling(max.Y / BoundsStep), MathF.Ceiling(max.Z / BoundsStep)) * BoundsStep;
        bounds = any ? Bounds.FromMinMax(min, max) : default;
        return any;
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

    private unsafe void Ensure(int wanted)
    {
        if (framebuffer != 0 && size == wanted)
        {
            return;
        }
        Release();
        size = wanted;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching unbinds the framebuffer again: bind it before saying it has no colour.
        Rlgl.EnableFramebuffer(framebuffer);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        Rlgl.DisableFramebuffer();
        // Hardware comparison with linear filtering: every lookup is already a 2x2 filtered test.
        Gl.BindTexture(Gl.Texture2D, depthTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Rlgl.TextureParameters(depthTexture, 0x2801, 0x2601);
        Rlgl.TextureParameters(depthTexture, 0x2800, 0x2601);
        Rlgl.TextureParameters(depthTexture, 0x2802, 0x812F);
        Rlgl.TextureParameters(depthTexture, 0x2803, 0x812F);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    private void Release()
    {
        if (framebuffer != 0)
        {
            // Unloading the framebuffer deletes its depth texture too.
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
            depthTexture = 0;
        }
    }
}
