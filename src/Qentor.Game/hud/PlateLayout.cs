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

    /// <summary>The vertical shift of each plate, in the order given (nearest fighter first).</summary>
    public static float[] Resolve(IReadOnlyList<Rect> plates, IReadOnlyList<Rect> blockers, Rect screen, float topInset)
    {
        var shifts = new float[plates.Count];
        var taken = new List<Rect>(blockers);
        var candidates = new List<float>();
        for (int i = 0; i < plates.Count; i++)
        {
            var p = plates[i];
            candidates.Clear();
            candidates.Add(0f);
            foreach (var t in taken)
            {
                candidates.Add(t.YMax + Gap - p.YMin);
                candidates.Add(t.YMin - Gap - p.YMax);
            }
            candidates.Sort((a, b) => MathF.Abs(a).CompareTo(MathF.Abs(b)));
            float top = screen.YMax - topInset;
            float best = 0f;
            foreach (var dy in candidates)
            {
                var moved = new Rect(p.X, p.Y + dy, p.Width, p.Height);
                // A plate that already stood above the line (the line is under it) may stay; none goes higher.
                bool inside = moved.YMin >= screen.YMin && (dy <= 0f || moved.YMax <= top);
                if (inside && !OverlapsAny(moved, taken))
                {
                    best = dy;
                    break;
                }
            }
            shifts[i] = best;
            taken.Add(new Rect(p.X, p.Y + best, p.Width, p.Height));
        }
        return shifts;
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
