namespace Qentor.Engine;

/// <summary>
/// A fading band left behind a moving object. After the frame's late updates it records the
/// object's world position when it has moved at least <see cref="MinVertexDistance"/> from the
/// last recorded point (while <see cref="Emitting"/>), and drops points older than
/// <see cref="Time"/> game seconds. Along the band 0 is the object (newest) and 1 the oldest end,
/// for both width and <see cref="ColorGradient"/>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Time)> points = new();
    private Gradient gradient = new();

    /// <summary>Seconds a point lives; at least 0.</summary>
    public float Time
    {
        get;
        set => field = MathF.Max(0f, value);
    } = 5f;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>
    /// 0 (off), or the widest the band may look: at most this many units wide per unit of distance
    /// from the eye, so a tracer that whips past the camera stays a thin streak instead of a wall.
    /// </summary>
    public float MaxWidthPerDistance
    {
        get;
        set => field = MathF.Max(0f, value);
    }

    /// <summary>While false no new points are recorded; old ones still expire.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Copy of the colour along the trail; assigning stores a copy.</summary>
    public Gradient ColorGradient
    {
        get => new(gradient);
        set => gradient = new Gradient(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public Color StartColor
    {
        get => gradient.Evaluate(0f);
        set => gradient = Gradient.FromColors(value, EndColor);
    }

    public Color EndColor
    {
        get => gradient.Evaluate(1f);
        set => gradient = Gradient.FromColors(StartColor, value);
    }

    /// <summary>Number of recorded points (the object's live position is not counted).</summary>
    public int PositionCount => points.Count;

    /// <summary>A recorded point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {points.Count} points.");
        }
        return points[index].Position;
    }

    /// <summary>Age in game seconds of a recorded point, oldest first.</summary>
    public float GetPointAge(int index) => (float)(Qentor.Engine.Time.TimeAsDouble - points[index].Time);

    /// <summary>Records a point now, whatever the distance rule says.</summary>
    public void AddPosition(Vector3 position) => points.Add((position, Qentor.Engine.Time.TimeAsDouble));

    /// <summary>Forgets every point (a bullet taken from a pool starts a fresh trail).</summary>
    public void Clear() => points.Clear();

    public Color EvaluateColor(float t) => gradient.Evaluate(t);

    public override Bounds Bounds
    {
        get
        {
            var all = new Vector3[points.Count + 1];
            for (int i = 0; i < points.Count; i++)
            {
                all[i] = points[i].Position;
            }
            all[^1] = Transform.Position;
            return PointBounds(all, MathF.Max(StartWidth, EndWidth) * 0.5f);
        }
    }

    protected internal override void LateUpdate()
    {
        if (Runtime.NothingDraws)
        {
            // Points only ever shape the drawn ribbon; none are kept when nothing draws it.
            points.Clear();
            return;
        }
        double now = Qentor.Engine.Time.TimeAsDouble;
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time > Time)
        {
            expired++;
        }
        if (expired > 0)
        {
            points.RemoveRange(0, expired);
        }
        if (!Emitting || Time <= 0f)
        {
            return;
        }
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, here) >= MinVertexDistance * MinVertexDistance)
        {
            points.Add((here, now));
        }
    }
}
