namespace Qentor.Ui;

/// <summary>
/// Stacks name plates so that none covers another or a HUD element that stands among them (the
/// capture message): each plate in turn, nearest fighter first, keeps its place when that is free and
/// otherwise moves up or down by the least that frees it, staying under the HUD's top band and over
/// the screen's bottom edge. Screen pixels, origin bottom-left.
/// </summary>
public static class PlateLayout
{
    /// <summary>Pixels kept between two plates.</summary>
    public const float Gap = 2f;

    // Scratch lists reused from frame to frame (the layout runs on the main thread only).
    private static readonly List<Rect> Taken = new();
    private static readonly List<float> Candidates = new();

    /// <summary>The vertical shift of each plate, in the order given (nearest fighter first).</summary>
    public static float[] Resolve(IReadOnlyList<Rect> plates, IReadOnlyList<Rect> blockers, Rect screen, float topInset)
    {
        var shifts = new List<float>(plates.Count);
        Resolve(plates, blockers, screen, topInset, shifts);
        return shifts.ToArray();
    }

    /// <summary>As <see cref="Resolve(IReadOnlyList{Rect}, IReadOnlyList{Rect}, Rect, float)"/>, into <paramref name="shifts"/>, allocating nothing once warm.</summary>
    public static void Resolve(IReadOnlyList<Rect> plates, IReadOnlyList<Rect> blockers, Rect screen, float topInset, List<float> shifts)
    {
        shifts.Clear();
        Taken.Clear();
        for (int i = 0; i < blockers.Count; i++)
        {
            Taken.Add(blockers[i]);
        }
        float top = screen.YMax - topInset;
        for (int i = 0; i < plates.Count; i++)
        {
            var p = plates[i];
            Candidates.Clear();
            Candidates.Add(0f);
            foreach (var t in Taken)
            {
                Candidates.Add(t.YMax + Gap - p.YMin);
                Candidates.Add(t.YMin - Gap - p.YMax);
            }
            Candidates.Sort(static (a, b) => MathF.Abs(a).CompareTo(MathF.Abs(b)));
            float best = 0f;
            foreach (var dy in Candidates)
            {
                var moved = new Rect(p.X, p.Y + dy, p.Width, p.Height);
                // A plate that already stood above the line (the line is under it) may stay; none goes higher.
                bool inside = moved.YMin >= screen.YMin && (dy <= 0f || moved.YMax <= top);
                if (inside && !OverlapsAny(moved, Taken))
                {
                    best = dy;
                    break;
                }
            }
            shifts.Add(best);
            Taken.Add(new Rect(p.X, p.Y + best, p.Width, p.Height));
        }
    }

    private static bool OverlapsAny(Rect r, List<Rect> others)
    {
        foreach (var o in others)
        {
            if (r.XMin < o.XMax && r.XMax > o.XMin && r.YMin < o.YMax && r.YMax > o.YMin)
            {
                return true;
            }
        }
        return false;
    }
}
