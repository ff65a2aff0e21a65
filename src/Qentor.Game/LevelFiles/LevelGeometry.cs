namespace Qentor.Game.LevelFiles;

/// <summary>
/// One solid piece of a level: a box or an upright cylinder (its collider is the box around it),
/// in world space. <see cref="Prop"/> is the index of the prop it belongs to, or -1 for a
/// checkpoint's own cover, which <see cref="Checkpoint"/> then names.
/// </summary>
public readonly record struct LevelSolid(string Name, string Material, bool Cylinder, Vector3 Center, Vector3 Size, float Yaw, int Prop, int Checkpoint)
{
    public Quaternion Rotation => QuaternionMath.Euler(0f, Yaw, 0f);

    public float Bottom => Center.Y - Size.Y / 2f;

    public float Top => Center.Y + Size.Y / 2f;

    public NavBox ToNavBox() => new(Center, Size, Rotation);

    /// <summary>Horizontal distance from <paramref name="p"/> to this piece's footprint; 0 inside it.</summary>
    public float FootprintDistance(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Conjugate(Rotation));
        float dx = MathF.Max(0f, MathF.Abs(local.X) - Size.X / 2f);
        float dz = MathF.Max(0f, MathF.Abs(local.Z) - Size.Z / 2f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The four corners of the footprint, in the XZ plane.</summary>
    public Vector2[] Footprint()
    {
        var r = Rotation;
        var corners = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -0.5f : 0.5f, sz = (i & 2) == 0 ? -0.5f : 0.5f;
            var w = Center + Vector3.Transform(new Vector3(sx * Size.X, 0f, sz * Size.Z), r);
            corners[i] = new Vector2(w.X, w.Z);
        }
        return corners;
    }

    /// <summary>Whether the two pieces share volume deeper than <paramref name="slack"/> (touching faces do not count).</summary>
    public bool Overlaps(in LevelSolid other, float slack)
    {
        if (Top - slack <= other.Bottom || other.Top - slack <= Bottom)
        {
            return false;
        }
        var a = Footprint();
        var b = other.Footprint();
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Vector2.Normalize(a[1] - a[0]);
        axes[1] = Vector2.Normalize(a[2] - a[0]);
        axes[2] = Vector2.Normalize(b[1] - b[0]);
        axes[3] = Vector2.Normalize(b[2] - b[0]);
        foreach (var axis in axes)
        {
            Project(a, axis, out float a0, out float a1);
            Project(b, axis, out float b0, out float b1);
            if (a1 - slack <= b0 || b1 - slack <= a0)
            {
                return false;
            }
        }
        return true;
    }

    private static void Project(Vector2[] corners, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var c in corners)
        {
            float d = Vector2.Dot(c, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}

/// <summary>
/// The solid pieces a level file makes, worked out once so that the builder, the navigation bake
/// and the designer's checks all see the same level.
/// </summary>
public static class LevelGeometry
{
    public const float FloorThickness = 0.2f;

    /// <summary>Doorways are this high; the wall above a doorway is a lintel that nobody bumps into.</summary>
    public const float DoorHeight = 2.3f;

    public const float RoofThickness = 0.2f;

    private const float PostWidth = 0.12f;
    private const float PostSpacing = 2f;
    private const float RailHeight = 0.12f;
    private static readonly float[] RailLevels = [0.3f, 0.8f];

    public static NavBox Floor(LevelFile file)
        => new(new Vector3(0f, -FloorThickness / 2f, 0f), new Vector3(file.Floor.Size[0], FloorThickness, file.Floor.Size[1]));

    /// <summary>A checkpoint's spot in world space: the checkpoint's centre plus its yawed offset.</summary>
    public static Vector3 SpotPosition(LevelFile.CheckpointData c, LevelFile.SpotData s)
        => V3(c.Center) + Vector3.Transform(V3(s.Offset), QuaternionMath.Euler(0f, c.Yaw, 0f));

    /// <summary>Every solid: each prop's pieces in file order, then each checkpoint's cover.</summary>
    public static List<LevelSolid> Solids(LevelFile file)
    {
        var solids = new List<LevelSolid>();
        for (int i = 0; i < file.Props.Count; i++)
        {
            AddProp(solids, file.Props[i], i);
        }
        for (int i = 0; i < file.Checkpoints.Count; i++)
        {
            var c = file.Checkpoints[i];
            var size = V3(c.Obstacle.Size);
            var center = V3(c.Center) + new Vector3(0f, size.Y / 2f, 0f);
            solids.Add(new LevelSolid("Obstacle", string.Empty, false, center, size, c.Yaw, -1, i));
        }
        return solids;
    }

    private static void AddProp(List<LevelSolid> solids, LevelFile.PropData p, int index)
    {
        var origin = new Vector3(p.At[0], p.Base, p.At[1]);
        var size = V3(p.Size);
        var yaw = QuaternionMath.Euler(0f, p.Yaw, 0f);
        string material = PropKinds.MaterialName(p.Kind);
        string name = $"{char.ToUpperInvariant(p.Kind[0])}{p.Kind[1..]} {index}";
        void Piece(string suffix, Vector3 localCenter, Vector3 pieceSize, bool cylinder = false, string? mat = null)
            => solids.Add(new LevelSolid(name + suffix, mat ?? material, cylinder, origin + Vector3.Transform(localCenter, yaw), pieceSize, p.Yaw, index, -1));

        switch (PropKinds.ShapeOf(p.Kind))
        {
            case PropShape.Box:
                Piece(string.Empty, new Vector3(0f, size.Y / 2f, 0f), size);
                break;
            case PropShape.Cylinder:
                Piece(string.Empty, new Vector3(0f, size.Y / 2f, 0f), size, cylinder: true);
                break;
            case PropShape.Fence:
                AddFence(size, Piece);
                break;
            case PropShape.Building:
                AddBuilding(p, size, Piece);
                break;
        }
    }

    private static void AddFence(Vector3 size, Action<string, Vector3, Vector3, bool, string?> piece)
    {
        int posts = Math.Max(2, (int)MathF.Ceiling(size.X / PostSpacing) + 1);
        float post = MathF.Min(PostWidth, size.X / posts);
        float span = size.X - post;
        for (int i = 0; i < posts; i++)
        {
            float x = -span / 2f + span * i / (posts - 1);
            piece($" post {i}", new Vector3(x, size.Y / 2f, 0f), new Vector3(post, size.Y, MathF.Max(size.Z, post)), false, null);
        }
        for (int r = 0; r < RailLevels.Length; r++)
        {
            float y = size.Y * RailLevels[r];
            piece($" rail {r}", new Vector3(0f, y, 0f), new Vector3(size.X, MathF.Min(RailHeight, size.Y / 4f), size.Z * 0.6f), false, null);
        }
    }

    private static void AddBuilding(LevelFile.PropData p, Vector3 size, Action<string, Vector3, Vector3, bool, string?> piece)
    {
        float t = p.Thickness ?? PropKinds.DefaultWallThickness;
        float w = size.X, h = size.Y, d = size.Z;
        var doors = p.Doors ?? new List<LevelFile.DoorData>();
        // North and south walls run the full width; east and west fit between them.
        Side("north", -w / 2f, w / 2f, along => new Vector3(along, 0f, d / 2f - t / 2f), len => new Vector3(len, 0f, t));
        Side("south", -w / 2f, w / 2f, along => new Vector3(along, 0f, -d / 2f + t / 2f), len => new Vector3(len, 0f, t));
        Side("east", -d / 2f + t, d / 2f - t, along => new Vector3(w / 2f - t / 2f, 0f, along), len => new Vector3(t, 0f, len));
        Side("west", -d / 2f + t, d / 2f - t, along => new Vector3(-w / 2f + t / 2f, 0f, along), len => new Vector3(t, 0f, len));
        if (p.Roof ?? true)
        {
            piece(" roof", new Vector3(0f, h + RoofThickness / 2f, 0f), new Vector3(w, RoofThickness, d), false, PropKinds.RoofMaterial);
        }

        void Side(string side, float from, float to, Func<float, Vector3> at, Func<float, Vector3> extent)
        {
            var gaps = doors.Where(x => x.Side == side).Select(x => (x.Offset - x.Width / 2f, x.Offset + x.Width / 2f)).OrderBy(g => g.Item1).ToList();
            float cursor = from;
            int n = 0;
            foreach (var (g0, g1) in gaps.Append((to, to)))
            {
                if (g0 - cursor > 0.01f)
                {
                    piece($" {side} wall {n++}", at((cursor + g0) / 2f) + new Vector3(0f, h / 2f, 0f), extent(g0 - cursor) + new Vector3(0f, h, 0f), false, null);
                }
                if (g1 > g0 && h > DoorHeight + 0.05f)
                {
                    piece($" {side} lintel {n++}", at((g0 + g1) / 2f) + new Vector3(0f, (DoorHeight + h) / 2f, 0f), extent(g1 - g0) + new Vector3(0f, h - DoorHeight, 0f), false, null);
                }
                cursor = MathF.Max(cursor, g1);
            }
        }
    }

    internal static Vector3 V3(float[] v) => new(v[0], v[1], v[2]);
}
