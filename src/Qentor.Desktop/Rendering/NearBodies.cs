using System.Numerics;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The fighters whose bodies reach the lens: a teammate the user walks through or a fighter who
/// respawns beside the user would otherwise fill the view with the inside of a body. A fighter is
/// one object tree on the fighters' layer; when any of its meshes comes within <see cref="Reach"/>
/// of the eye, none of them is drawn for that camera. Only drawing changes: the scene, its
/// colliders and the aim stay as they are.
/// </summary>
internal sealed class NearBodies
{
    /// <summary>How close to a body's meshes the eye may come before the body is left out, in metres.</summary>
    public const float Reach = 0.35f;

    private readonly HashSet<Transform> near = new();

    /// <summary>Finds the bodies near this camera's eye; call once per camera frame.</summary>
    public void Begin(Camera cam, Vector3 eye)
    {
        near.Clear();
        if ((cam.CullingMask & (1 << ContentLayers.SubCharacter)) == 0)
        {
            return;
        }
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && r.Layer == ContentLayers.SubCharacter && Reaches(mr.Bounds, eye))
            {
                near.Add(BodyOf(mr.Transform));
            }
        }
    }

    /// <summary>True when some body reaches the lens this frame.</summary>
    public bool Any => near.Count > 0;

    /// <summary>True when the renderer belongs to a body that reaches the lens this frame.</summary>
    public bool Hides(Renderer r) => near.Count > 0 && r.Layer == ContentLayers.SubCharacter && near.Contains(BodyOf(r.Transform));

    /// <summary>True when the eye lies within <see cref="Reach"/> of the box.</summary>
    public static bool Reaches(Bounds b, Vector3 eye)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(b.Min - eye, eye - b.Max));
        return d.LengthSquared() < Reach * Reach;
    }

    // The topmost object of the fighters' layer above the renderer: the fighter's root.
    private static Transform BodyOf(Transform t)
    {
        while (t.Parent is { } p && p.GameObject.Layer == ContentLayers.SubCharacter)
        {
            t = p;
        }
        return t;
    }
}
