using System.Numerics;
using System.Runtime.InteropServices;
using Qentor.Engine;
using Raylib_cs;
using EColor = Qentor.Engine.Color;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The GPU side that every pass shares: the surface program and its one raylib material, the
/// mesh cache, the targets of the engine's render textures, the font and the frame's counters.
/// Must be created after the window exists.
/// </summary>
internal sealed unsafe class RenderContext : IDisposable
{
    private const uint GlDepthBufferBit = 0x00000100;

    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int W, int H, long Used)> targets = new();
    private readonly List<RenderTexture> staleTargets = new();
    private long frame;

    /// <summary>Render targets held on the GPU.</summary>
    public int TargetCount => targets.Count;

    /// <summary>Ends a frame: targets of destroyed or long-unused render textures, and stale meshes, are freed every so often.</summary>
    public void EndFrame()
    {
        Meshes.EndFrame();
        if (++frame % GpuCache.SweepEvery != 0)
        {
            return;
        }
        foreach (var (rt, t) in targets)
        {
            if (rt.IsDestroyed || frame - t.Used > GpuCache.UnusedFrames)
            {
                staleTargets.Add(rt);
            }
        }
        foreach (var rt in staleTargets)
        {
            Raylib.UnloadRenderTexture(targets[rt].Target);
            targets.Remove(rt);
        }
        staleTargets.Clear();
    }
    private readonly Texture2D defaultTexture;
    private readonly int locMode, locColor2, locFill, locHeightRange, locSunDir, locSunColor, locAmbient, locSky, locView, locPointPos, locPointColor, locPointCount, locTextured, locFogColor, locFogRange;

    public RenderContext()
    {
        Shader = Raylib.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        Material = Raylib.LoadMaterialDefault();
        defaultTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Material.Shader = Shader;
        locMode = Raylib.GetShaderLocation(Shader, "mode");
        locColor2 = Raylib.GetShaderLocation(Shader, "color2");
        locFill = Raylib.GetShaderLocation(Shader, "fill");
        locHeightRange = Raylib.GetShaderLocation(Shader, "heightRange");
        locSunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locSky = Raylib.GetShaderLocation(Shader, "skyColor");
        locView = Raylib.GetShaderLocation(Shader, "viewPosition");
        locPointPos = Raylib.GetShaderLocation(Shader, "pointPositions");
        locPointColor = Raylib.GetShaderLocation(Shader, "pointColors");
        locPointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        locTextured = Raylib.GetShaderLocation(Shader, "textured");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Font = FontLocator.Load();
    }

    /// <summary>The surface program of every lit, unlit and checkpoint mesh.</summary>
    public Shader Shader { get; }

    /// <summary>The one raylib material meshes are drawn with; its colour and texture are set per draw.</summary>
    public Material Material;

    public MeshCache Meshes { get; } = new();

    public Font Font { get; }

    /// <summary>Meshes drawn in this frame, over all cameras and passes.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Vertices of the meshes drawn in this frame.</summary>
    public int VerticesDrawn { get; set; }

    /// <summary>The GPU target of an engine render texture, made on first use and remade when its size changes.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t))
        {
            if (t.W == rt.Width && t.H == rt.Height)
            {
                targets[rt] = t with { Used = frame };
                return t.Target;
            }
            Raylib.UnloadRenderTexture(t.Target);
        }
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        targets[rt] = (target, rt.Width, rt.Height, frame);
        return target;
    }

    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        bool found = targets.TryGetValue(rt, out var t);
        target = t.Target;
        return found;
    }

    /// <summary>Sun, ambient, point lights, sky and fog of the frame into the surface program.</summary>
    public void SetFrameUniforms(Camera cam)
    {
        var sun = RenderWorld.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)) : sun.Direction;
        var sunColor = sun is null ? new Vector3(0.9f) : Rgb(sun.Color) * sun.Intensity;
        SetVec3(locSunDir, dir);
        SetVec3(locSunColor, sunColor);
        SetVec3(locAmbient, Rgb(RenderSettings.AmbientLight));
        SetVec3(locSky, Rgb(RenderSettings.SkyHorizonColor));
        SetVec3(locView, cam.Transform.Position);
        var pos = stackalloc Vector4[SurfaceShader.MaxPointLights];
        var col = stackalloc Vector4[SurfaceShader.MaxPointLights];
        int n = 0;
        foreach (var l in RenderWorld.Lights)
        {
            if (l.Type == LightType.Point && n < SurfaceShader.MaxPointLights)
            {
                pos[n] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
                col[n] = new Vector4(Rgb(l.Color), l.Intensity);
                n++;
            }
        }
        Raylib.SetShaderValueV(Shader, locPointPos, pos, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
        Raylib.SetShaderValueV(Shader, locPointColor, col, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
        Raylib.SetShaderValue(Shader, locPointCount, n, ShaderUniformDataType.Int);
        SetVec3(locFogColor, Rgb(RenderSettings.SkyHorizonColor));
        var fog = RenderSettings.Fog ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : Vector2.Zero;
        Raylib.SetShaderValue(Shader, locFogRange, fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws a mesh renderer with its first material through the surface program.</summary>
    public void DrawMeshRenderer(MeshRenderer mr, Bounds worldBounds)
    {
        var m = mr.MaterialCount > 0 ? mr.GetSharedMaterial(0) : null;
        if (m is null)
        {
            return;
        }
        SetMaterial(m, worldBounds);
        DrawMeshOf(mr, Material);
    }

    /// <summary>Draws the renderer's mesh with a given raylib material (its shader and uniforms already set).</summary>
    public void DrawMeshOf(MeshRenderer mr, Material with)
    {
        var mesh = mr.Mesh!;
        var world = mr.Transform.LocalToWorldMatrix;
        if (mesh.Primitive is { } kind)
        {
            foreach (var (part, local) in Meshes.Primitive(kind))
            {
                Raylib.DrawMesh(part, with, Matrix4x4.Transpose(local * world));
                DrawCalls++;
                VerticesDrawn += part.VertexCount;
            }
        }
        else if (Meshes.Custom(mesh) is { } custom)
        {
            Raylib.DrawMesh(custom, with, Matrix4x4.Transpose(world));
            DrawCalls++;
            VerticesDrawn += custom.VertexCount;
        }
    }

    private void SetMaterial(Qentor.Engine.Material m, Bounds worldBounds)
    {
        int mode = m.Shader.Name switch
        {
            Qentor.Engine.Shader.CheckPointName => SurfaceShader.ModeFill,
            _ when !m.Shader.IsLit => SurfaceShader.ModeUnlit,
            _ => SurfaceShader.ModeLit,
        };
        var main = mode == SurfaceShader.ModeFill ? m.GetColor("_Color1") : m.Color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(main);
        Raylib.SetShaderValue(Shader, locMode, mode, ShaderUniformDataType.Int);
        // A camera's image on a surface (the scope's lens); render textures are drawn before the views, so it is this frame's.
        var albedo = defaultTexture;
        bool textured = false;
        if (m.MainTexture is RenderTexture rt && targets.TryGetValue(rt, out var target))
        {
            albedo = target.Target.Texture;
            textured = true;
        }
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        Raylib.SetShaderValue(Shader, locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);
        if (mode == SurfaceShader.ModeFill)
        {
            Raylib.SetShaderValue(Shader, locColor2, m.GetColor("_Color2").ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, locFill, Math.Clamp(m.GetFloat("_Fill"), 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, locHeightRange, new Vector2(worldBounds.Min.Y, worldBounds.Max.Y), ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        Meshes.Dispose();
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Target);
        }
        targets.Clear();
        // The default font belongs to raylib, which frees it when the window closes.
        if (Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(Font);
        }
        Raylib.UnloadShader(Shader);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>Clears the depth of the bound target only (raylib's own clear takes the colour too).</summary>
    public static void ClearDepth()
    {
        try
        {
            GlClear(GlDepthBufferBit);
        }
        catch (DllNotFoundException)
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
}
