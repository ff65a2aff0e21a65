using System.Numerics;
using System.Runtime.InteropServices;
using Qentor.Engine;
using Raylib_cs;
using EColor = Qentor.Engine.Color;
using EMesh = Qentor.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop;

/// <summary>
/// Draws the engine's scene with raylib in the render phase of every frame: each enabled camera by
/// depth (into its target texture when it has one), opaque meshes, then lines, trails and
/// transparent meshes back to front, then particles, then world texts (all depth-tested).
/// Must be created after the window exists.
/// </summary>
/// <remarks>
/// The engine is left-handed (+Z forward) and raylib's meshes are right-handed. The camera's own
/// view and projection matrices go to rlgl unchanged, and every built-in mesh is mirrored in Z
/// first: the shapes are symmetric, so they look the same, and the mirror restores the winding
/// that back-face culling expects.
/// </remarks>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const uint GlDepthBufferBit = 0x00000100;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Shader shader;
    private readonly Material material;
    private readonly Dictionary<PrimitiveType, (RMesh Mesh, Matrix4x4 Local)[]> primitives = new();
    private readonly Dictionary<EMesh, (RMesh Mesh, int Version)> customMeshes = new();
    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int W, int H)> targets = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Bounds Bounds)> transparent = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Bounds Bounds)> opaque = new();
    private readonly Texture2D particleTexture;
    private readonly Font font;
    private readonly int locMode, locColor2, locFill, locHeightRange, locSunDir, locSunColor, locAmbient, locSky, locView, locPointPos, locPointColor, locPointCount, locTextured, locFogColor, locFogRange;
    private readonly Ui.UiRenderer ui;
    private readonly Texture2D defaultTexture;
    private bool hooked;
    private float[] lineWidths = new float[8];
    private Range[] lineRanges = new Range[8];

    public RaylibRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        material = Raylib.LoadMaterialDefault();
        defaultTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        material.Shader = shader;
        locMode = Raylib.GetShaderLocation(shader, "mode");
        locColor2 = Raylib.GetShaderLocation(shader, "color2");
        locFill = Raylib.GetShaderLocation(shader, "fill");
        locHeightRange = Raylib.GetShaderLocation(shader, "heightRange");
        locSunDir = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locSky = Raylib.GetShaderLocation(shader, "skyColor");
        locView = Raylib.GetShaderLocation(shader, "viewPosition");
        locPointPos = Raylib.GetShaderLocation(shader, "pointPositions");
        locPointColor = Raylib.GetShaderLocation(shader, "pointColors");
        locPointCount = Raylib.GetShaderLocation(shader, "pointCount");
        locTextured = Raylib.GetShaderLocation(shader, "textured");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        particleTexture = MakeSoftDot(32);
        font = FontLocator.Load();
        ui = new Ui.UiRenderer(font);
    }

    /// <summary>The font of world texts, also used by the window's own overlays.</summary>
    public Font Font => font;

    /// <summary>When false the render phase draws nothing (a screenshot run draws only its last frame).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices of the meshes drawn in the last frame, over all cameras.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>Milliseconds the last drawn frame's scene took to record.</summary>
    public double LastDrawMilliseconds { get; private set; }

    public void Hook()
    {
        if (!hooked)
        {
            Runtime.RenderPhase += Render;
            hooked = true;
        }
    }

    public void Dispose()
    {
        if (hooked)
        {
            Runtime.RenderPhase -= Render;
            hooked = false;
        }
        foreach (var parts in primitives.Values)
        {
            foreach (var p in parts)
            {
                Raylib.UnloadMesh(p.Mesh);
            }
        }
        foreach (var m in customMeshes.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Target);
        }
        ui.Dispose();
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadShader(shader);
    }

    /// <summary>The GPU image of a camera's target texture, for the interface to show (a scope view).</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        bool found = targets.TryGetValue(rt, out var t);
        target = t.Target;
        return found;
    }

    private void Render()
    {
        if (!Enabled)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCalls = 0;
        VerticesDrawn = 0;
        foreach (var r in RenderWorld.Renderers)
        {
            r.IsVisible = false;
        }
        var cameras = RenderWorld.CamerasByDepth;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        }
        // Cameras with a target texture first, so a view that shows one sees this frame's image.
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null)
            {
                DrawCamera(cam);
            }
        }
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null)
            {
                DrawCamera(cam);
            }
        }
        // The interface goes over the finished 3D image: world canvases through the view camera, then the screen canvases.
        if (Camera.Main is { } main)
        {
            ui.DrawWorld(main);
        }
        ui.DrawOverlay();
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawCamera(Camera cam)
    {
        var rt = cam.TargetTexture;
        if (rt is not null)
        {
            Raylib.BeginTextureMode(Target(rt));
        }
        int tw = cam.TargetWidth, th = cam.TargetHeight;
        var pr = cam.PixelRect;
        int vx = (int)pr.X, vy = (int)pr.Y, vw = Math.Max(1, (int)pr.Width), vh = Math.Max(1, (int)pr.Height);
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;
        if (partial)
        {
            // Scissor rectangles are top-left based; the camera rectangle is bottom-left based.
            Raylib.BeginScissorMode(vx, th - vy - vh, vw, vh);
        }
        Clear(cam, vx, th - vy - vh, vw, vh);
        var camera3D = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        if (partial)
        {
            Rlgl.Viewport(vx, vy, vw, vh);
        }
        var view = cam.WorldToCameraMatrix;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetFrameUniforms(cam);
        DrawMeshes(cam);
        DrawEffects(cam);
        DrawTexts(cam);
        Raylib.EndMode3D();
        if (partial)
        {
            Rlgl.Viewport(0, 0, rt is null ? Raylib.GetRenderWidth() : tw, rt is null ? Raylib.GetRenderHeight() : th);
        }
        if (partial)
        {
            Raylib.EndScissorMode();
        }
        if (rt is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    private void Clear(Camera cam, int x, int yTop, int w, int h)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                Raylib.DrawRectangleGradientV(x, yTop, w, h, ToRaylib(RenderSettings.SkyTopColor), ToRaylib(RenderSettings.SkyHorizonColor));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                Raylib.DrawRectangle(x, yTop, w, h, ToRaylib(cam.BackgroundColor with { A = 1f }));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    private void SetFrameUniforms(Camera cam)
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
        Raylib.SetShaderValueV(shader, locPointPos, pos, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
        Raylib.SetShaderValueV(shader, locPointColor, col, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
        Raylib.SetShaderValue(shader, locPointCount, n, ShaderUniformDataType.Int);
        SetVec3(locFogColor, Rgb(RenderSettings.SkyHorizonColor));
        var fog = RenderSettings.Fog ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : Vector2.Zero;
        Raylib.SetShaderValue(shader, locFogRange, fog, ShaderUniformDataType.Vec2);
    }

    private void DrawMeshes(Camera cam)
    {
        transparent.Clear();
        opaque.Clear();
        var eye = cam.Transform.Position;
        var worldToClip = cam.WorldToClipMatrix;
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is not MeshRenderer mr || (cam.CullingMask & (1 << r.Layer)) == 0 || mr.Mesh is null)
            {
                continue;
            }
            var bounds = mr.Bounds;
            if (!Camera.IsInFrustum(bounds, worldToClip))
            {
                continue;
            }
            mr.IsVisible = true;
            if (AnyTransparent(mr))
            {
                transparent.Add((Vector3.DistanceSquared(eye, bounds.Center), mr, bounds));
                continue;
            }
            opaque.Add((DistanceToBox(eye, bounds), mr, bounds));
        }
        // Near to far: software GL skips shading pixels that fail the depth test, so what is in
        // front is drawn first.
        opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, mr, bounds) in opaque)
        {
            DrawMeshRenderer(mr, bounds);
        }
        if (transparent.Count == 0)
        {
            return;
        }
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (_, mr, bounds) in transparent)
        {
            DrawMeshRenderer(mr, bounds);
        }
        Rlgl.EnableDepthMask();
    }

    private static float DistanceToBox(Vector3 p, Bounds b)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(b.Min - p, p - b.Max));
        return d.LengthSquared();
    }

    private static bool AnyTransparent(MeshRenderer mr)
    {
        for (int i = 0; i < mr.MaterialCount; i++)
        {
            var m = mr.GetSharedMaterial(i);
            if (m is not null && m.IsTransparent)
            {
                return true;
            }
        }
        return false;
    }

    private void DrawMeshRenderer(MeshRenderer mr, Bounds worldBounds)
    {
        var mesh = mr.Mesh!;
        var world = mr.Transform.LocalToWorldMatrix;
        var m = mr.MaterialCount > 0 ? mr.GetSharedMaterial(0) : null;
        if (m is null)
        {
            return;
        }
        SetMaterial(m, worldBounds);
        if (mesh.Primitive is { } kind)
        {
            foreach (var (part, local) in Primitive(kind))
            {
                Raylib.DrawMesh(part, material, Matrix4x4.Transpose(local * world));
                DrawCalls++;
                VerticesDrawn += part.VertexCount;
            }
        }
        else if (Custom(mesh) is { } custom)
        {
            Raylib.DrawMesh(custom, material, Matrix4x4.Transpose(world));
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
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(main);
        Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        // A camera's image on a surface (the scope's lens); render textures are drawn before the views, so it is this frame's.
        var albedo = defaultTexture;
        bool textured = false;
        if (m.MainTexture is RenderTexture rt && targets.TryGetValue(rt, out var target))
        {
            albedo = target.Target.Texture;
            textured = true;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        Raylib.SetShaderValue(shader, locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);
        if (mode == SurfaceShader.ModeFill)
        {
            Raylib.SetShaderValue(shader, locColor2, m.GetColor("_Color2").ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locFill, Math.Clamp(m.GetFloat("_Fill"), 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locHeightRange, new Vector2(worldBounds.Min.Y, worldBounds.Max.Y), ShaderUniformDataType.Vec2);
        }
    }

    private void DrawEffects(Camera cam)
    {
        var eye = cam.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        foreach (var r in RenderWorld.Renderers)
        {
            if ((cam.CullingMask & (1 << r.Layer)) == 0)
            {
                continue;
            }
            switch (r)
            {
                case LineRenderer line when line.PositionCount >= 2:
                    line.IsVisible = true;
                    DrawLine(line, eye);
                    break;
                case TrailRenderer trail when trail.PositionCount >= 1:
                    trail.IsVisible = true;
                    DrawTrail(trail, eye);
                    break;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(RlQuads);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        foreach (var ps in RenderWorld.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0)
            {
                continue;
            }
            var psr = ps.GetComponent<ParticleSystemRenderer>();
            if (psr is not null && !psr.Enabled)
            {
                continue;
            }
            var tint = psr is { MaterialCount: > 0 } && psr.GetSharedMaterial(0) is { } pm ? pm.Color : EColor.White;
            if (psr is not null)
            {
                psr.IsVisible = true;
            }
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ps.ColorOf(p) * tint;
                float h = ps.SizeOf(p) * 0.5f;
                var rr = right * h;
                var uu = up * h;
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                Quad(p.Position - rr - uu, p.Position + rr - uu, p.Position + rr + uu, p.Position - rr + uu, true);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        int segments = line.Loop ? n : n - 1;
        var tint = line.SharedMaterial?.Color ?? EColor.White;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            Ribbon(line.GetWorldPosition(i), line.GetWorldPosition(j),
                Mathf.Lerp(line.StartWidth, line.EndWidth, t0), Mathf.Lerp(line.StartWidth, line.EndWidth, t1),
                line.EvaluateColor(t0) * tint, line.EvaluateColor(t1) * tint, eye);
        }
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        float life = MathF.Max(1e-4f, trail.Time);
        var tint = trail.SharedMaterial?.Color ?? EColor.White;
        // The head follows the object itself so the trail never lags behind it.
        var prev = trail.Transform.Position;
        float prevT = 0f;
        for (int i = n - 1; i >= 0; i--)
        {
            var p = trail.GetPosition(i);
            float t = Mathf.Clamp01(trail.GetPointAge(i) / life);
            if (Vector3.DistanceSquared(p, prev) > 1e-10f)
            {
                Ribbon(prev, p, Mathf.Lerp(trail.StartWidth, trail.EndWidth, prevT), Mathf.Lerp(trail.StartWidth, trail.EndWidth, t),
                    trail.EvaluateColor(prevT) * tint, trail.EvaluateColor(t) * tint, eye);
            }
            prev = p;
            prevT = t;
        }
    }

    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 eye)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f)
        {
            return;
        }
        side = Vector3.Normalize(side);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Rlgl.Color4ub(B(ca.R), B(ca.G), B(ca.B), B(ca.A));
        Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
        Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
        Rlgl.Color4ub(B(cb.R), B(cb.G), B(cb.B), B(cb.A));
        Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
        Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool textured)
    {
        if (textured)
        {
            Rlgl.TexCoord2f(0, 1);
        }
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        if (textured)
        {
            Rlgl.TexCoord2f(1, 1);
        }
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        if (textured)
        {
            Rlgl.TexCoord2f(1, 0);
        }
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        if (textured)
        {
            Rlgl.TexCoord2f(0, 0);
        }
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // Texts are glyph quads in the object's XY plane (read from its -Z side, so an object whose
    // forward points away from the camera faces it), depth-tested against the scene.
    private void DrawTexts(Camera cam)
    {
        if (RenderWorld.Texts.Count == 0 || font.GlyphCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(RlQuads);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        foreach (var text in RenderWorld.Texts)
        {
            if (string.IsNullOrEmpty(text.Text) || (cam.CullingMask & (1 << text.GameObject.Layer)) == 0)
            {
                continue;
            }
            var t = text.Transform;
            var scale = t.LossyScale;
            // One font pixel in world units: a line of BaseSize pixels is LineHeight tall.
            float k = text.LineHeight / font.BaseSize;
            var right = t.Right * (k * scale.X);
            var down = -t.Up * (k * scale.Y);
            var all = text.Text.AsSpan();
            int lineCount = SplitLines(all);
            float lineStep = font.BaseSize * text.LineSpacing;
            var widths = lineWidths;
            float widest = 0f;
            for (int i = 0; i < lineCount; i++)
            {
                widths[i] = LineWidth(all[lineRanges[i]]);
                widest = MathF.Max(widest, widths[i]);
            }
            float blockH = lineStep * lineCount;
            int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
            float left = -widest * (col * 0.5f);
            float top = -blockH * (row * 0.5f);
            var origin = t.Position;
            var c = ToRaylib(text.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int li = 0; li < lineCount; li++)
            {
                float x = text.Alignment switch
                {
                    TextAlignment.Center => left + (widest - widths[li]) * 0.5f,
                    TextAlignment.Right => left + widest - widths[li],
                    _ => left,
                };
                float y = top + li * lineStep;
                foreach (var rune in all[lineRanges[li]].EnumerateRunes())
                {
                    int gi = Raylib.GetGlyphIndex(font, rune.Value);
                    var rec = font.Recs[gi];
                    var glyph = font.Glyphs[gi];
                    if (rune.Value != ' ' && rune.Value != '\t')
                    {
                        float pad = font.GlyphPadding;
                        float gx = x + glyph.OffsetX - pad, gy = y + glyph.OffsetY - pad;
                        float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                        var p0 = origin + right * gx + down * gy;
                        var p1 = p0 + right * gw;
                        var p2 = p1 + down * gh;
                        var p3 = p0 + down * gh;
                        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                        Rlgl.TexCoord2f(u0, v0);
                        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                        Rlgl.TexCoord2f(u0, v1);
                        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
                        Rlgl.TexCoord2f(u1, v1);
                        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                        Rlgl.TexCoord2f(u1, v0);
                        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                    }
                    x += glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Fills lineRanges (and sizes lineWidths) with the text's lines without allocating a string per line.
    private int SplitLines(ReadOnlySpan<char> text)
    {
        int n = text.Count('\n') + 1;
        if (lineRanges.Length < n)
        {
            lineRanges = new Range[n * 2];
            lineWidths = new float[n * 2];
        }
        int i = 0;
        foreach (var range in text.Split('\n'))
        {
            lineRanges[i++] = range;
        }
        return n;
    }

    private float LineWidth(ReadOnlySpan<char> line)
    {
        float w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[gi];
            w += glyph.AdvanceX == 0 ? font.Recs[gi].Width : glyph.AdvanceX;
        }
        return w;
    }

    private (RMesh Mesh, Matrix4x4 Local)[] Primitive(PrimitiveType kind)
    {
        if (primitives.TryGetValue(kind, out var parts))
        {
            return parts;
        }
        parts = kind switch
        {
            PrimitiveType.Cube => [(Raylib.GenMeshCube(1, 1, 1), MirrorZ)],
            PrimitiveType.Sphere => [(PrimitiveMeshes.Sphere(14, 24), MirrorZ)],
            PrimitiveType.Cylinder => [(PrimitiveMeshes.Cylinder(32), MirrorZ)],
            PrimitiveType.Capsule => [(PrimitiveMeshes.Capsule(7, 24), MirrorZ)],
            PrimitiveType.Plane => [(Raylib.GenMeshPlane(10, 10, 1, 1), MirrorZ)],
            _ => [(Raylib.GenMeshPlane(1, 1, 1, 1), MirrorZ * Matrix4x4.CreateRotationX(-MathF.PI / 2f))],
        };
        primitives[kind] = parts;
        return parts;
    }

    private RMesh? Custom(EMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length == 0 || mesh.Vertices.Length > ushort.MaxValue)
        {
            return null;
        }
        if (customMeshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version)
            {
                return cached.Mesh;
            }
            Raylib.UnloadMesh(cached.Mesh);
        }
        if (mesh.Normals.Length != mesh.Vertices.Length)
        {
            mesh.RecalculateNormals();
        }
        var rm = new RMesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        var verts = rm.VerticesAs<Vector3>();
        var norms = rm.NormalsAs<Vector3>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            verts[i] = mesh.Vertices[i];
            norms[i] = mesh.Normals[i];
        }
        // Engine triangles are clockwise from the front (left-handed); GL culls clockwise ones, so reverse them.
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        customMeshes[mesh] = (rm, mesh.Version);
        return rm;
    }

    private RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t))
        {
            if (t.W == rt.Width && t.H == rt.Height)
            {
                return t.Target;
            }
            Raylib.UnloadRenderTexture(t.Target);
        }
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        targets[rt] = (target, rt.Width, rt.Height);
        return target;
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var img = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(255, 255, 255, (int)(a * 255)));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    internal static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static void ClearDepth()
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
