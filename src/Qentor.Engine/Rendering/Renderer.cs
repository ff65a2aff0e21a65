namespace Qentor.Engine;

/// <summary>
/// Base of everything that draws: meshes, lines, trails, particles. Holds one material per
/// submesh. <see cref="Material"/> and <see cref="Materials"/> hand out this renderer's own
/// copies, made on first access, so changing them never touches a shared asset;
/// <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> read and write the assigned
/// materials as they are.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] materials = new Material?[1];
    private bool[] owned = new bool[1];

    /// <summary>The first material as assigned (possibly shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            EnsureSlots(1);
            materials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material: the first read after a different material
    /// was assigned makes the copy (named "... (Instance)") and assigns it. Assigning sets the
    /// material as given; the next read copies it again unless it is already this renderer's own copy.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0)
            {
                return null;
            }
            return Instance(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>Copy of the assigned materials array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The assigned material of a slot without copying the array (null for an empty or destroyed one).</summary>
    public Material? GetSharedMaterial(int index)
    {
        var m = materials[index];
        return m is null || m.IsDestroyed ? null : m;
    }

    /// <summary>This renderer's own copies of every material (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                result[i] = Instance(i);
            }
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether some camera drew the renderer in the last drawn frame; the back end sets it. True until a back end says otherwise.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Visibility as last reported to the object's behaviours by <see cref="RenderWorld.ReportVisibility"/>.</summary>
    internal bool ReportedVisible { get; set; } = true;

    /// <summary>Layer of the owning object (cameras draw layers in their culling mask).</summary>
    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);

    private Material? Instance(int i)
    {
        var m = materials[i];
        if (m is null || m.IsDestroyed || owned[i])
        {
            return m is null || m.IsDestroyed ? null : m;
        }
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        materials[i] = copy;
        owned[i] = true;
        return copy;
    }

    private void EnsureSlots(int n)
    {
        if (materials.Length < n)
        {
            Array.Resize(ref materials, n);
            Array.Resize(ref owned, n);
        }
    }

    /// <summary>The axis-aligned box around a local box placed by a matrix.</summary>
    protected static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    /// <summary>The box around a set of points, or a zero box at the object's position when there are none.</summary>
    protected Bounds PointBounds(ReadOnlySpan<Vector3> points, float pad)
    {
        if (points.Length == 0)
        {
            return new Bounds(Transform.Position, Vector3.Zero);
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var grow = new Vector3(pad);
        return Bounds.FromMinMax(min - grow, max + grow);
    }
}
