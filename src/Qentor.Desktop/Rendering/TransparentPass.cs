/*
 * Draws the blended layer of one camera's frame, in an order set by Execute: rings, transparent
 * meshes, effects, then texts. DrawEffects emits two runs of immediate-mode quads, lines and
 * trails under a plain texture and particles under a soft round dot built once in the constructor.
 * DrawLine and DrawTrail reduce their points to Ribbon calls, and Ribbon and TexturedQuad only
 * push vertices, so they must run between Begin and End with the texture already set.
 */
using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using EColor = Qentor.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Everything that blends over the opaque image, depth-tested without writing depth: the capture
/// zones' rings on the ground, transparent meshes far to near, then lines and trails, particles, and world texts. Reads the frame's
/// transparent list and the scene's effects; writes colour only.
/// </summary>
internal sealed class TransparentPass : RenderPass
{
    private const int RlQuads = 0x0007;

    private readonly RenderContext context;
    private readonly WorldTexts texts;
    private readonly Texture2D particleTexture;

    /// <summary>
    /// Needs an open window, since the dot is uploaded to the GPU here; Dispose releases it.
    /// </summary>
    public TransparentPass(RenderContext context)
    {
        this.context = context;
        texts = new WorldTexts(context.Font);
        particleTexture = MakeSoftDot(32);
    }

    public override string Name => "transparent";

    protected override void Execute(CameraFrame frame)
    {
        frame.Begin3D();
        CaptureRings.Draw(frame.Zones);
        if (frame.Transparent.Count > 0)
        {
            // With depth writes on, a nearer surface would hide whatever is blended behind it
            // later. The list is drawn in the order it arrives; nothing is sorted here.
            Rlgl.DisableDepthMask();
            foreach (var (_, mr, bounds) in frame.Transparent)
            {
                context.DrawMeshRenderer(mr, bounds);
            }
            Rlgl.EnableDepthMask();
        }
        DrawEffects(frame.Camera);
        texts.Draw(frame.Camera);
    }

    public override void Dispose() => Raylib.UnloadTexture(particleTexture);

    private void DrawEffects(Qentor.Engine.Camera cam)
    {
        var eye = cam.Transform.Position;
        // Batched vertices are drawn with the state in force at the flush, so whatever is queued
        // must go out before culling and depth writes change.
        Rlgl.DrawRenderBatchActive();
        // A ribbon's winding depends on its direction and the eye, so neither side may be culled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The default texture is plain white, so ribbons, which set no texture coordinates, show
        // their vertex colours unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        foreach (var r in RenderWorld.Renderers)
        {
            // One mask bit per layer: layer 3 is drawn only if bit 8 (1 << 3) is set.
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
                // One stored point is enough for a trail, because the object's own position
                // supplies the other end; a line needs two.
                case TrailRenderer trail when trail.PositionCount >= 1:
                    trail.IsVisible = true;
                    DrawTrail(trail, eye);
                    break;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(RlQuads);
        // Particle quads are spanned by the camera's own axes, so they lie parallel to its image
        // plane.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        foreach (var ps in RenderWorld.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0)
            {
                continue;
            }
            var psr = ps.GetComponent<ParticleSystemRenderer>();
            // Only a renderer that is present and disabled hides the system; without one,
            // particles are drawn with a white tint.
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
                Rlgl.Color4ub(RenderContext.B(c.R), RenderContext.B(c.G), RenderContext.B(c.B), RenderContext.B(c.A));
                TexturedQuad(p.Position - rr - uu, p.Position + rr - uu, p.Position + rr + uu, p.Position - rr + uu);
            }
        }
        Rlgl.End();
        // Flushes the quads while depth writes and culling are still off; restoring the state
        // first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        // Four points make three segments, or four when looped, where the modulo joins point 3
        // back to point 0.
        int segments = line.Loop ? n : n - 1;
        var tint = line.SharedMaterial?.Color ?? EColor.White;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            // Width and colour follow the point index, not the length: with four segments, the
            // second runs from 0.25 to 0.5 however long it is.
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            Ribbon(line.GetWorldPosition(i), line.GetWorldPosition(j),
                Mathf.Lerp(line.StartWidth, line.EndWidth, t0), Mathf.Lerp(line.StartWidth, line.EndWidth, t1),
                line.EvaluateColor(t0) * tint, line.EvaluateColor(t1) * tint, eye);
        }
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        // The floor keeps the age division below finite when the trail's time is zero.
        float life = MathF.Max(1e-4f, trail.Time);
        var tint = trail.SharedMaterial?.Color ?? EColor.White;
        // The head follows the object itself so the trail never lags behind it.
        var prev = trail.Transform.Position;
        float prevT = 0f;
        // Walks from the last stored point back to the first, so the head joins the last one.
        for (int i = n - 1; i >= 0; i--)
        {
            var p = trail.GetPosition(i);
            float t = Mathf.Clamp01(trail.GetPointAge(i) / life);
            // Skips points that practically coincide, as when the object rests on its last point;
            // prev and prevT still advance.
            if (Vector3.DistanceSquared(p, prev) > 1e-10f)
            {
                float wa = Mathf.Lerp(trail.StartWidth, trail.EndWidth, prevT), wb = Mathf.Lerp(trail.StartWidth, trail.EndWidth, t);
                // Caps the width in proportion to eye distance, limiting how wide the trail looks
                // up close: 0.02 at distance 5 allows 0.1. Zero turns the cap off.
                if (trail.MaxWidthPerDistance > 0f)
                {
                    wa = MathF.Min(wa, trail.MaxWidthPerDistance * Vector3.Distance(prev, eye));
                    wb = MathF.Min(wb, trail.MaxWidthPerDistance * Vector3.Distance(p, eye));
                }
                Ribbon(prev, p, wa, wb, trail.EvaluateColor(prevT) * tint, trail.EvaluateColor(t) * tint, eye);
            }
            prev = p;
            prevT = t;
        }
    }

    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 eye)
    {
        var along = b - a;
        // Perpendicular to both the segment and the view towards its midpoint, which turns the
        // ribbon's flat side to the eye.
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        // The cross product vanishes for a segment without length or one pointing straight at the
        // eye; normalizing it would give NaN vertices.
        if (side.LengthSquared() < 1e-12f)
        {
            return;
        }
        side = Vector3.Normalize(side);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Rlgl.Color4ub(RenderContext.B(ca.R), RenderContext.B(ca.G), RenderContext.B(ca.B), RenderContext.B(ca.A));
        // The corners go round the outline, a-, a+, b+, b-; swapping the last two would cross the
        // quad over itself.
        Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
        Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
        Rlgl.Color4ub(RenderContext.B(cb.R), RenderContext.B(cb.G), RenderContext.B(cb.B), RenderContext.B(cb.A));
        Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
        Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
    }

    /// <summary>
    /// Corners come in order round the quad from the lower left; v is 1 along the bottom edge and 0
    /// along the top.
    /// </summary>
    private static void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the image's centre, in radii; corner pixels
                // exceed 1 and are clamped to transparent below.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep eases the fade at centre and rim: 0.5 stays 0.5, while 0.25 drops to
                // about 0.16, alpha 39. The colour stays white so that the vertex colour alone
                // tints the dot.
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
