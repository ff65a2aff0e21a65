namespace Qentor.Engine;

/// <summary>Makes scene objects that show a built-in shape.</summary>
public static class Primitive
{
    /// <summary>A new object with a <see cref="MeshFilter"/> holding the shape and a <see cref="MeshRenderer"/> with the material (a fresh "Standard" one when none is given). No collider: physics adds its own.</summary>
    public static GameObject Create(PrimitiveType kind, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? kind.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.GetPrimitive(kind);
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(Shader.Standard);
        return go;
    }
}
