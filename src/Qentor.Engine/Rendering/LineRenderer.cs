namespace Qentor.Engine;

/// <summary>
/// A flat band through a list of points, facing the camera. Width runs from
/// <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last, colour along
/// <see cref="ColorGradient"/> (0 at the first point, 1 at the last). Points are in world space
/// when <see cref="UseWorldSpace"/> is set, otherwise in the object's space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new();
    private Gradient gradient = new();

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Point count cannot be negative.");
            }
            if (value < positions.Count)
            {
                positions.RemoveRange(value, positions.Count - value);
            }
            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    /// <summary>Sets both widths.</summary>
    public float WidthMultiplier
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Copy of the colour along the line; assigning stores a copy.</summary>
    public Gradient ColorGradient
    {
        get => new(gradient);
        set => gradient = new Gradient(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The colour at the first point; setting it makes a two-key gradient to the current end colour.</summary>
    public Color StartColor
    {
        get => gradient.Evaluate(0f);
        set => gradient = Gradient.FromColors(value, EndColor);
    }

    /// <summary>The colour at the last point; setting it makes a two-key gradient from the current start colour.</summary>
    public Color EndColor
    {
        get => gradient.Evaluate(1f);
        set => gradient = Gradient.FromColors(StartColor, value);
    }

    /// <summary>The point at an index; an index outside the points is an error.</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    /// <summary>Replaces the points with the array (the count becomes its length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
        {
            positions.Add(p);
        }
    }

    public void SetPositions(Vector3[] points) => SetPositions(points.AsSpan());

    /// <summary>Copies up to the array's length of points into it; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, positions.Count);
        positions.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>The colour of the band at a fraction along it (the gradient itself, no copy).</summary>
    public Color EvaluateColor(float t) => gradient.Evaluate(t);

    /// <summary>The point at an index in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public override Bounds Bounds
    {
        get
        {
            Span<Vector3> world = positions.Count <= 256 ? stackalloc Vector3[positions.Count] : new Vector3[positions.Count];
            for (int i = 0; i < world.Length; i++)
            {
                world[i] = UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
            }
            return PointBounds(world, MathF.Max(StartWidth, EndWidth) * 0.5f);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positions.Count} points.");
        }
    }
}
