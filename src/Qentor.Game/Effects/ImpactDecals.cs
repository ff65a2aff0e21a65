namespace Qentor.Game;

/// <summary>
/// The scorch marks bullets leave on walls and floors: at most <see cref="Cap"/> live at a time, made
/// on first need and reused oldest first, so steady shooting allocates nothing. Each mark fades out
/// by itself (<see cref="ImpactDecal"/>). Marks live in the scene and die with it; the books belong to the run.
/// </summary>
public static class ImpactDecals
{
    /// <summary>Most marks alive at once: a long firefight keeps the latest ones.</summary>
    public const int Cap = 40;

    /// <summary>Marks sit this far off their surface so the surface never hides them.</summary>
    public const float Lift = 0.012f;

    private const float MinSize = 0.1f, MaxSize = 0.15f;

    private sealed class Books
    {
        public readonly List<ImpactDecal> Marks = new(Cap);
        public int Next;
        // Marks turn and size by their own generator, so shots never draw from the game's random sequence.
        public uint Rng = 0x2545F491u;
    }

    private static readonly RuntimeLocal<Books> PerRun = new(static () => new Books());

    private static Mesh? scorchMesh, holeMesh;

    /// <summary>Marks made so far this run (live or faded), never more than <see cref="Cap"/>.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var m in PerRun.Value.Marks)
            {
                n += m != null ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Marks showing now.</summary>
    public static int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var m in PerRun.Value.Marks)
            {
                n += m != null && m.GameObject.ActiveSelf ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Leaves a mark at <paramref name="point"/> on a surface facing <paramref name="normal"/>.</summary>
    public static ImpactDecal Leave(Vector3 point, Vector3 normal)
    {
        var books = PerRun.Value;
        var marks = books.Marks;
        for (int i = marks.Count - 1; i >= 0; i--)
        {
            // A scene change destroyed them: start the ring again.
            if (marks[i] == null)
            {
                marks.Clear();
                books.Next = 0;
                break;
            }
        }
        ImpactDecal mark;
        if (marks.Count < Cap)
        {
            mark = Make();
            marks.Add(mark);
        }
        else
        {
            mark = marks[books.Next];
            books.Next = (books.Next + 1) % Cap;
        }
        float roll = Next(ref books.Rng) * 360f;
        float size = MinSize + (MaxSize - MinSize) * Next(ref books.Rng);
        // A mark's -Z is its face: it looks out of the surface.
        var up = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = QuaternionMath.LookRotation(-normal, up) * QuaternionMath.Euler(0f, 0f, roll);
        mark.Transform.SetPositionAndRotation(point + normal * Lift, rotation);
        mark.Transform.LocalScale = new Vector3(size, size, 1f);
        mark.Restart();
        return mark;
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    private static ImpactDecal Make()
    {
        var root = new GameObject("ImpactDecal");
        var scorch = Part(root, "Scorch", scorchMesh ??= Disc("Decal_Scorch", 9, 1f, 0.8f, 0.25f), new Color(0.16f, 0.15f, 0.14f, 0.55f));
        var hole = Part(root, "Hole", holeMesh ??= Disc("Decal_Hole", 5, 0.3f, 0.75f, 0.3f), new Color(0.02f, 0.02f, 0.02f, 0.95f));
        // The hole sits a hair above the scorch so the two never fight for the same depth.
        hole.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f);
        var mark = root.AddComponent<ImpactDecal>();
        mark.scorch = scorch.GetComponent<MeshRenderer>()!.SharedMaterial!;
        mark.hole = hole.GetComponent<MeshRenderer>()!.SharedMaterial!;
        return mark;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Each mark fades on its own, so each owns its material.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Standard) { Name = name, Color = color, RenderQueue = 3000 };
        return go;
    }

    // A ragged disc in the XY plane facing -Z: its rim alternates between radius and a jagged inner radius.
    private static Mesh Disc(string name, int points, float radius, float jagged, float jitter)
    {
        var b = new MeshBuilder();
        var rim = new Vector3[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            float angle = -i * MathF.Tau / rim.Length;
            // Fixed pseudo-random rim: the same ragged outline for every mark of this kind.
            float wobble = 1f - jitter * 0.5f * (1f + MathF.Sin(i * 2.7f + 0.5f));
            float r = (i % 2 == 0 ? radius : radius * jagged) * wobble;
            rim[i] = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f) * 0.5f;
        }
        for (int i = 0; i < rim.Length; i++)
        {
            b.Triangle(Vector3.Zero, rim[i], rim[(i + 1) % rim.Length]);
        }
        return b.ToMesh(name);
    }
}
