using System.Numerics;
using Qentor.Engine;
using Qentor.Game;
using Raylib_cs;
using EColor = Qentor.Engine.Color;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// A checkpoint's capture zone (the flat disc under the point) drawn as a ring on the ground: a soft
/// glow that fades towards the middle, a thin rim in the owner's colour and a soft edge outside it.
/// A running capture sweeps the rim round in the capturing colour. It is a decal, so it reads the same
/// from inside the zone as from outside, and never stands between the eye and the point.
/// </summary>
internal static class CaptureRings
{
    private const int RlQuads = 0x0007;
    private const int Segments = 64;

    /// <summary>Height over the disc's top, so the ring does not fight the floor for depth far off.</summary>
    private const float Lift = 0.03f;

    private const float GlowInner = 0.45f;
    private const float RimWidth = 0.12f;
    private const float EdgeWidth = 0.18f;
    private const float GlowAlpha = 0.3f;
    private const float RimAlpha = 0.95f;

    private static readonly Vector2[] Circle = MakeCircle();

    /// <summary>True for the flat disc of a checkpoint's zone.</summary>
    public static bool IsZone(MeshRenderer mr)
        => mr.Mesh is { Primitive: PrimitiveType.Cylinder } && mr.Transform.LossyScale.Y < 0.05f
           && mr.Transform.Parent is { } parent && parent.GameObject.GetComponent<CheckPoint>() is not null;

    /// <summary>Draws the rings (in the camera's 3D mode): depth-tested against the scene, writing no depth.</summary>
    public static void Draw(List<(MeshRenderer Renderer, Bounds Bounds)> zones)
    {
        if (zones.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        foreach (var (mr, bounds) in zones)
        {
            var (own, other, fill) = ColoursOf(mr);
            var centre = new Vector3(bounds.Center.X, bounds.Max.Y + Lift, bounds.Center.Z);
            float r = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
            float rimIn = r - RimWidth, glowIn = r * GlowInner;
            int swept = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * Segments);
            for (int i = 0; i < Segments; i++)
            {
                var a = Circle[i];
                var b = Circle[i + 1];
                var rim = i < swept ? other : own;
                Band(centre, a, b, glowIn, rimIn, own with { A = 0f }, own with { A = own.A * GlowAlpha });
                Band(centre, a, b, rimIn, r, rim with { A = rim.A * RimAlpha }, rim with { A = rim.A * RimAlpha });
                Band(centre, a, b, r, r + EdgeWidth, rim with { A = rim.A * RimAlpha * 0.5f }, rim with { A = 0f });
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // The owner's colour, the capturing colour and the capture's progress, as the point's paint set them.
    private static (EColor Own, EColor Other, float Fill) ColoursOf(MeshRenderer mr)
    {
        var m = mr.MaterialCount > 0 ? mr.GetSharedMaterial(0) : null;
        if (m is null)
        {
            return (EColor.White, EColor.White, 0f);
        }
        if (m.Shader.Name == Qentor.Engine.Shader.CheckPointName)
        {
            return (m.GetColor("_Color1"), m.GetColor("_Color2"), m.GetFloat("_Fill"));
        }
        return (m.Color, m.Color, 0f);
    }

    // One segment of a band between two radii, coloured from its inner to its outer edge.
    private static void Band(Vector3 c, Vector2 a, Vector2 b, float r0, float r1, EColor inner, EColor outer)
    {
        Vertex(c, a, r0, inner);
        Vertex(c, a, r1, outer);
        Vertex(c, b, r1, outer);
        Vertex(c, b, r0, inner);
    }

    private static void Vertex(Vector3 c, Vector2 dir, float r, EColor col)
    {
        Rlgl.Color4ub(RenderContext.B(col.R), RenderContext.B(col.G), RenderContext.B(col.B), RenderContext.B(col.A));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(c.X + dir.X * r, c.Y, c.Z + dir.Y * r);
    }

    // Unit directions round the circle, clockwise seen from above, starting at north.
    private static Vector2[] MakeCircle()
    {
        var dirs = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float t = i * MathF.Tau / Segments;
            dirs[i] = new Vector2(MathF.Sin(t), MathF.Cos(t));
        }
        return dirs;
    }
}
