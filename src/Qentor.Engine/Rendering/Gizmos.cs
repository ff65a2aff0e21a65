namespace Qentor.Engine;

/// <summary>One debug shape of the frame, in world space.</summary>
public readonly record struct GizmoSphere(Vector3 Center, float Radius, Color Color);

/// <summary>
/// Debug shapes drawn over the scene for one frame: code adds them any time before the render
/// phase (a late update is the usual place), the drawing back end reads <see cref="Spheres"/> in
/// that phase, and the list is emptied after it, drawn or not, so a headless run never piles them up.
/// </summary>
public static class Gizmos
{
    private static List<GizmoSphere> SphereList => Runtime.State.Render.GizmoSpheres;

    /// <summary>The colour of the shapes added next.</summary>
    public static Color Color { get => Runtime.State.Render.GizmoColor; set => Runtime.State.Render.GizmoColor = value; }

    /// <summary>This frame's wire spheres, in the order they were added.</summary>
    public static IReadOnlyList<GizmoSphere> Spheres => SphereList;

    /// <summary>A wire sphere in <see cref="Color"/> for this frame.</summary>
    public static void DrawWireSphere(Vector3 center, float radius) => SphereList.Add(new GizmoSphere(center, radius, Color));
}
