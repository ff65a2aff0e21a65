using System.Numerics;
using Qentor.Desktop.Ui;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using EColor = Qentor.Engine.Color;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The GPU side that every pass shares: the surface program and its one raylib material, the
/// mesh cache, the targets of the engine's render textures, the font and the frame's counters.
/// Must be created after the window exists.
/// </summary>
internal sealed unsafe class RenderContext : IDisposable
{
    /// <summary>Share of a see-through checkpoint cover's alpha that is drawn.</summary>
    private const float SeeThroughCover = 0.35f;

    /// <summary>World height of the level's floor top, where walls get their contact shading.</summary>
    private const float GroundHeight = 0f;

    private readonly Dictionary<string, int> surfaceKinds = new(StringComparer.Ordinal);
    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int W, int H, long Used)> targets = new();
    private readonly List<RenderTexture> staleTargets = new();
    private long frame;

    /// <summary>Render targets held on the GPU.</summary>
    public int TargetCount => targets.Count;

    /// <summary>Ends a frame: targets of destroyed or long-unused render textures, and stale meshes, are freed every so often.</summary>
    public void EndFrame()
    {
        Meshes.EndFrame();
        Batcher.EndFrame();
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
    private readonly SurfaceProgram program = new();
    private SurfaceProgram.FrameValues frameValues;
    private Texture2D shadowMap;
    private int shadowTaps;

    public RenderContext()
    {
        Material = Raylib.LoadMaterialDefault();
        defaultTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        shadowMap = defaultTexture;
        frameValues.GroundHeight = GroundHeight;
        Font = FontLocator.Load();
    }

    /// <summary>The one raylib material meshes are drawn with; its shader, colour and textures are set per draw.</summary>
    public Material Material;

    public MeshCache Meshes { get; } = new();

    /// <summary>Small meshes of one look drawn together (the soldiers' parts).</summary>
    public MeshBatcher Batcher { get; } = new();

    /// <summary>The quality level the passes draw at; the renderer sets it from the player's settings.</summary>
    public QualityProfile Quality { get; set; } = QualityProfile.For(GraphicsQuality.Medium);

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
        ref var f = ref frameValues;
        f.SunDirection = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)) : sun.Direction;
        f.SunColor = sun is null ? new Vector3(0.9f) : Rgb(sun.Color) * sun.Intensity;
        f.Ambient = Rgb(RenderSettings.AmbientLight);
        f.Sky = Rgb(RenderSettings.SkyHorizonColor);
        f.View = cam.Transform.Position;
        Span<Vector4> pos = stackalloc Vector4[SurfaceShader.MaxPointLights];
        Span<Vector4> col = stackalloc Vector4[SurfaceShader.MaxPointLights];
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
        (f.P0, f.P1, f.P2, f.P3) = (pos[0], pos[1], pos[2], pos[3]);
        (f.C0, f.C1, f.C2, f.C3) = (col[0], col[1], col[2], col[3]);
        f.PointCount = n;
        f.FogColor = Rgb(RenderSettings.SkyHorizonColor);
        f.FogRange = RenderSettings.Fog ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : Vector2.Zero;
        program.SetFrame(in frameValues);
    }

    /// <summary>
    /// The sun's shadow map for the surfaces drawn after it (none: no shadows), its world-to-clip
    /// matrix, lookups per pixel and the world size of one of its texels.
    /// </summary>
    public void SetShadow(Texture2D? map, Matrix4x4 lightViewProj, int taps, float texelWorld)
    {
        shadowMap = map ?? defaultTexture;
        shadowTaps = map is null ? 0 : taps;
        frameValues.LightViewProj = lightViewProj;
        frameValues.ShadowTexel = map is { } t ? 1f / t.Width : 0f;
        frameValues.ShadowOffset = texelWorld * 1.5f;
    }

    /// <summary>Draws a mesh renderer with its first material through the surface program.</summary>
    public void DrawMeshRenderer(MeshRenderer mr, Bounds worldBounds)
    {
        var m = mr.MaterialCount > 0 ? mr.GetSharedMaterial(0) : null;
        if (m is null)
        {
            return;
        }
        int mode = m.Shader.Name switch
        {
            Qentor.Engine.Shader.CheckPointName => SurfaceShader.ModeFill,
            _ when !m.Shader.IsLit => SurfaceShader.ModeUnlit,
            _ => SurfaceShader.ModeLit,
        };
        // A camera's image on a surface (the scope's lens); render textures are drawn before the views, so it is this frame's.
        var albedo = defaultTexture;
        bool textured = false;
        if (m.MainTexture is RenderTexture rt && targets.TryGetValue(rt, out var target))
        {
            albedo = target.Target.Texture;
            textured = true;
        }
        bool lit = mode is SurfaceShader.ModeLit or SurfaceShader.ModeFill;
        int surface = mode == SurfaceShader.ModeLit ? SurfaceKind(m.Name) : SurfaceShader.SurfacePlain;
        var v = program.Get(mode, surface, lit ? shadowTaps : 0, textured);
        Material.Shader = v.Shader;
        var main = mode == SurfaceShader.ModeFill ? m.GetColor("_Color1") : m.Color;
        var second = mode == SurfaceShader.ModeFill ? m.GetColor("_Color2") : default;
        if (mode == SurfaceShader.ModeFill && main.A < 1f)
        {
            // A point's cover turned see-through (its user stands behind it) is a faint tint, not a
            // coloured pane over the lower half of the view.
            main = main with { A = main.A * SeeThroughCover };
            second = second with { A = second.A * SeeThroughCover };
        }
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(main);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
        Raylib.SetShaderValue(v.Shader, v.Mode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.HeightRange, new Vector2(worldBounds.Min.Y, worldBounds.Max.Y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.ObjectScale, mr.Transform.LossyScale, ShaderUniformDataType.Vec3);
        if (surface >= SurfaceShader.SurfaceGroundTiles)
        {
            SetGroundPath(v, m);
        }
        if (mode == SurfaceShader.ModeFill)
        {
            Raylib.SetShaderValue(v.Shader, v.Color2, second.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.Fill, Math.Clamp(m.GetFloat("_Fill"), 0f, 1f), ShaderUniformDataType.Float);
        }
        DrawMeshOf(mr, Material);
    }

    // The path a ground draws, from its material (see the level builder): segments and width.
    private static unsafe void SetGroundPath(SurfaceProgram.Variant v, Qentor.Engine.Material m)
    {
        var segments = stackalloc Vector4[SurfaceShader.GroundPathSegments];
        for (int i = 0; i < SurfaceShader.GroundPathSegments; i++)
        {
            segments[i] = m.HasProperty(GroundPathNames[i]) ? m.GetVector(GroundPathNames[i]) : new Vector4(1e4f);
        }
        Raylib.SetShaderValueV(v.Shader, v.GroundPath, segments, ShaderUniformDataType.Vec4, SurfaceShader.GroundPathSegments);
        Raylib.SetShaderValue(v.Shader, v.GroundPathWidth, m.HasProperty(GroundPathWidth) ? m.GetFloat(GroundPathWidth) : 0f, ShaderUniformDataType.Float);
    }

    private static readonly string[] GroundPathNames = Enumerable.Range(0, SurfaceShader.GroundPathSegments).Select(i => "_GroundPath" + i).ToArray();
    private const string GroundPathWidth = "_GroundPathWidth";

    /// <summary>
    /// The look a renderer shares with others it can be drawn with in one batch (its mode and
    /// colour, a plain untextured surface), or null when it must be drawn alone.
    /// </summary>
    public ulong? BatchKey(MeshRenderer mr)
    {
        var m = mr.MaterialCount == 1 ? mr.GetSharedMaterial(0) : null;
        if (m is null || !MeshBatcher.Fits(mr) || m.MainTexture is RenderTexture)
        {
            return null;
        }
        if (m.Shader.Name == Qentor.Engine.Shader.CheckPointName)
        {
            return null;
        }
        int mode = m.Shader.IsLit ? SurfaceShader.ModeLit : SurfaceShader.ModeUnlit;
        if (mode == SurfaceShader.ModeLit && SurfaceKind(m.Name) != SurfaceShader.SurfacePlain)
        {
            return null;
        }
        var c = ToRaylib(m.Color);
        return ((ulong)mode << 32) | ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
    }

    /// <summary>Draws renderers of one <see cref="BatchKey"/> (at least one) through the surface program as few meshes.</summary>
    public void DrawBatch(List<MeshRenderer> renderers)
    {
        var m = renderers[0].GetSharedMaterial(0)!;
        int mode = m.Shader.IsLit ? SurfaceShader.ModeLit : SurfaceShader.ModeUnlit;
        var v = program.Get(mode, SurfaceShader.SurfacePlain, mode == SurfaceShader.ModeLit ? shadowTaps : 0, false);
        Material.Shader = v.Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = defaultTexture;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
        Raylib.SetShaderValue(v.Shader, v.Mode, mode, ShaderUniformDataType.Int);
        int vertices = VerticesDrawn;
        DrawCalls += Batcher.Draw(renderers, Material, ref vertices);
        VerticesDrawn = vertices;
    }

    /// <summary>Draws a merged world-space mesh of level boxes of one lit surface, colour and height range.</summary>
    public void DrawLevelBatch(Raylib_cs.Mesh mesh, int surface, RColor color, Vector2 heightRange)
    {
        var v = program.Get(SurfaceShader.ModeLit, surface, shadowTaps, false);
        Material.Shader = v.Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = defaultTexture;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
        Raylib.SetShaderValue(v.Shader, v.Mode, SurfaceShader.ModeLit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.HeightRange, heightRange, ShaderUniformDataType.Vec2);
        Raylib.DrawMesh(mesh, Material, Matrix4x4.Identity);
        DrawCalls++;
        VerticesDrawn += mesh.VertexCount;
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

    /// <summary>
    /// The pattern of a level prop's material, by its name "Level_&lt;Kind&gt;" (a renderer's own copy
    /// ends in " (Instance)"); any other name is plain.
    /// </summary>
    public int SurfaceKind(string materialName)
    {
        if (surfaceKinds.TryGetValue(materialName, out int kind))
        {
            return kind;
        }
        const string Prefix = "Level_";
        var name = materialName.AsSpan();
        int cut = name.IndexOf(' ');
        if (cut >= 0)
        {
            name = name[..cut];
        }
        kind = name.StartsWith(Prefix, StringComparison.Ordinal) ? name[Prefix.Length..] switch
        {
            "Floor" => SurfaceShader.SurfaceFloor,
            "Ground_Tiles" => SurfaceShader.SurfaceGroundTiles,
            "Ground_Paving" => SurfaceShader.SurfaceGroundPaving,
            "Ground_Concrete" => SurfaceShader.SurfaceGroundConcrete,
            "Ground_Dirt" => SurfaceShader.SurfaceGroundDirt,
            "Ground_Planks" => SurfaceShader.SurfaceGroundPlanks,
            "Ground_Grass" => SurfaceShader.SurfaceGroundGrass,
            "Wall" or "Stone" or "Tower" or "Fountain" or "Roof" => SurfaceShader.SurfaceWall,
            "Building" => SurfaceShader.SurfaceBuilding,
            "Crate" or "Pallet" => SurfaceShader.SurfaceCrate,
            "Barrel" => SurfaceShader.SurfaceBarrel,
            "Sandbag" or "Sandbags" => SurfaceShader.SurfaceSandbag,
            // A container's corrugated sides read like a fence's slats.
            "Fence" or "Container" => SurfaceShader.SurfaceFence,
            _ => SurfaceShader.SurfacePlain,
        } : SurfaceShader.SurfacePlain;
        surfaceKinds[materialName] = kind;
        return kind;
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Batcher.Dispose();
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Target);
        }
        targets.Clear();
        program.Dispose();
        // The default font belongs to raylib, which frees it when the window closes.
        if (Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(Font);
        }
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>Clears the depth of the bound target only (raylib's own clear takes the colour too).</summary>
    public static void ClearDepth()
    {
        try
        {
            Gl.Clear(Gl.DepthBufferBit);
        }
        catch (DllNotFoundException)
        {
            Rlgl.ClearScreenBuffers();
        }
    }
}
