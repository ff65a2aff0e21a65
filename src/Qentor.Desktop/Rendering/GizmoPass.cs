using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The frame's debug shapes (<see cref="Gizmos"/>) as wire spheres over the scene, depth-tested,
/// in cameras that see the default layer (the view and the scope, not the gun camera); a sphere
/// around the camera itself is left out. Reads the
/// gizmo list; writes colour only.
/// </summary>
internal sealed class GizmoPass : RenderPass
{
    private const int DefaultLayer = 0;

    public override string Name => "gizmos";

    protected override void Execute(CameraFrame frame)
    {
        var spheres = Gizmos.Spheres;
        if (spheres.Count == 0 || (frame.Camera.CullingMask & (1 << DefaultLayer)) == 0)
        {
            return;
        }
        frame.Begin3D();
        foreach (var s in spheres)
        {
            // Seen from inside, a wire sphere is only a cage over the whole view (the user's own, around the eye).
            if (System.Numerics.Vector3.DistanceSquared(s.Center, frame.Eye) <= s.Radius * s.Radius)
            {
                continue;
            }
            Raylib.DrawSphereWires(s.Center, s.Radius, 8, 12, RenderContext.ToRaylib(s.Color));
        }
        Rlgl.DrawRenderBatchActive();
    }
}
