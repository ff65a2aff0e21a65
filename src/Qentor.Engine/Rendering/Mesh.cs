namespace Qentor.Engine;

/// <summary>The built-in shapes, sized as a game programmer expects.</summary>
public enum PrimitiveType
{
    /// <summary>Unit cube centred on the origin.</summary>
    Cube,

    /// <summary>Sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Upright capsule, 2 tall and 1 wide, centred on the origin.</summary>
    Capsule,

    /// <summary>Upright cylinder, 2 tall and 1 wide, centred on the origin.</summary>
    Cylinder,

    /// <summary>10 by 10 square in the XZ plane, facing +Y.</summary>
    Plane,

    /// <summary>1 by 1 square in the XY plane, facing -Z.</summary>
    Quad,
}

/// <summary>
/// Geometry: either one of the built-in primitives or custom vertices and triangles. Primitive
/// meshes are shared (one instance per kind); a back end draws them with its own generated shapes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    /// <summary>An empty custom mesh.</summary>
    public Mesh()
    {
        Name = "Mesh";
    }

    private Mesh(PrimitiveType kind)
    {
        Primitive = kind;
        Name = kind.ToString();
        Bounds = kind switch
        {
            PrimitiveType.Cube => new Bounds(Vector3.Zero, Vector3.One),
            PrimitiveType.Sphere => new Bounds(Vector3.Zero, Vector3.One),
            PrimitiveType.Capsule or PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
            PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
            _ => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        };
    }

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh GetPrimitive(PrimitiveType kind)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(kind, out var mesh))
            {
                Primitives[kind] = mesh = new Mesh(kind);
            }
            return mesh;
        }
    }

    /// <summary>The built-in shape this mesh is, or null for a custom mesh.</summary>
    public PrimitiveType? Primitive { get; }

    /// <summary>Number of parts drawn with separate materials; at least 1.</summary>
    public int SubMeshCount
    {
        get;
        set => field = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one submesh.");
    } = 1;

    /// <summary>Box around the mesh in its own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Vertex positions of a custom mesh.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            Version++;
            RecalculateBounds();
        }
    }

    /// <summary>Vertex normals of a custom mesh; computed by <see cref="RecalculateNormals"/> when not given.</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Vertex colours of a custom mesh (optional).</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Triangle vertex indices, three per triangle, clockwise when seen from the front.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangle index count must be a multiple of 3, got {value.Length}.", nameof(value));
            }
            foreach (int i in value)
            {
                if (i < 0 || i >= vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(value));
                }
            }
            triangles = value;
            Version++;
        }
    }

    /// <summary>Increases on every geometry change, so a back end can re-upload a custom mesh.</summary>
    public int Version { get; private set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces, left-handed).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += face;
            n[triangles[i + 1]] += face;
            n[triangles[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        Normals = n;
        Version++;
    }

    internal override void DestroyNow() => MarkDestroyed();
}
