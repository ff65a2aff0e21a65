using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Clears the camera's viewport by its clear flags, sorts what the camera sees into the frame's
/// opaque and transparent lists, and draws the opaque meshes near to far. Reads the scene's mesh
/// renderers; writes colour and depth of the camera's target; marks drawn renderers visible.
/// </summary>
internal sealed class OpaquePass(RenderContext context) : RenderPass
{
    private readonly Dictionary<ulong, List<MeshRenderer>> batches = new();
    private readonly LevelBatches level = new(context);

    public override void Dispose() => level.Dispose();

    public override string Name => "opaque";

    protected override void Execute(CameraFrame frame)
    {
        var cam = frame.Camera;
        frame.End3D();
        Clear(cam, frame);
        frame.Begin3D();
        context.SetFrameUniforms(cam);
        Cull(frame);
        bool merged = level.Begin();
        foreach (var (_, mr, bounds) in frame.Opaque)
        {
            if (IsGround(mr))
            {
                grounds.Add((mr, bounds));
                continue;
            }
            if (merged && level.Take(mr))
            {
                continue;
            }
            if (context.BatchKey(mr) is { } key)
            {
                if (!batches.TryGetValue(key, out var list))
                {
                    batches[key] = list = new List<MeshRenderer>();
                }
                list.Add(mr);
                continue;
            }
            context.DrawMeshRenderer(mr, bounds);
        }
        // Small parts of one look after the rest, nearest first within each batch.
        foreach (var list in batches.Values)
        {
            if (list.Count == 1)
            {
                context.DrawMeshRenderer(list[0], list[0].Bounds);
            }
            else if (list.Count > 1)
            {
                context.DrawBatch(list);
            }
            list.Clear();
        }
        // The floor last: whatever stands on it hides much of it, and software GL shades no pixel
        // that fails the depth test. The picture is the same in any order.
        foreach (var (mr, bounds) in grounds)
        {
            context.DrawMeshRenderer(mr, bounds);
        }
        grounds.Clear();
    }

    private readonly List<(MeshRenderer Renderer, Bounds Bounds)> grounds = new();

    private bool IsGround(MeshRenderer mr)
        => mr.MaterialCount > 0 && mr.GetSharedMaterial(0) is { } m && m.Shader.IsLit && SurfaceShader.IsGround(context.SurfaceKind(m.Name));

    private static void Clear(Camera cam, CameraFrame frame)
    {
        var (x, y, w, h) = frame.Viewport;
        int yTop = frame.TargetHeight - y - h;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky pass paints every pixel the meshes leave.
                Rlgl.DrawRenderBatchActive();
                RenderContext.ClearDepth();
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.DrawRenderBatchActive();
                RenderContext.ClearDepth();
                Raylib.DrawRectangle(x, yTop, w, h, RenderContext.ToRaylib(cam.BackgroundColor with { A = 1f }));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                RenderContext.ClearDepth();
                break;
        }
    }

    private static void Cull(CameraFrame frame)
    {
        var cam = frame.Camera;
        var eye = frame.Eye;
        var worldToClip = frame.WorldToClip;
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is not MeshRenderer mr || (cam.CullingMask & (1 << r.Layer)) == 0 || mr.Mesh is null)
            {
                continue;
            }
            if (IsCloud(mr) || frame.NearBodies.Hides(mr))
            {
                continue;
            }
            var bounds = mr.Bounds;
            if (!Camera.IsInFrustum(bounds, worldToClip))
            {
                continue;
            }
            mr.IsVisible = true;
            if (CaptureRings.IsZone(mr))
            {
                frame.Zones.Add((mr, bounds));
                continue;
            }
            if (AnyTransparent(mr))
            {
                frame.Transparent.Add((System.Numerics.Vector3.DistanceSquared(eye, bounds.Center), mr, bounds));
                continue;
            }
            frame.Opaque.Add((DistanceToBox(eye, bounds), mr, bounds));
        }
        frame.Opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        frame.Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    // Cloud meshes only place and tint the sky's clouds: the sky pass draws them, soft, in their material's colour.
    private static bool IsCloud(MeshRenderer mr)
        => mr.MaterialCount > 0 && mr.GetSharedMaterial(0) is { } m && m.Shader.Name == Qentor.Engine.Shader.CloudName;

    private static float DistanceToBox(System.Numerics.Vector3 p, Bounds b)
    {
        var d = System.Numerics.Vector3.Max(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Max(b.Min - p, p - b.Max));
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
}
