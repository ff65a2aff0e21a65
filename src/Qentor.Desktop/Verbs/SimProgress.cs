using System.Diagnostics;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// The progress line of <c>qentor sim</c> on standard error: matches done, the rate and the time
/// left, rewritten in place at most every <see cref="Interval"/> and when the last match is done.
/// A run of one match shows none. <paramref name="elapsed"/> replaces the run's clock (tests).
/// </summary>
internal sealed class SimProgress(int total, TextWriter writer, Func<TimeSpan>? elapsed = null)
{
    // Many workers finish a couple of hundred matches a second: nobody reads a line rewritten that
    // often, and each rewrite costs this process a write and the terminal a redraw.
    internal static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan shownAt;

    private TimeSpan Elapsed => elapsed?.Invoke() ?? clock.Elapsed;
    private readonly object gate = new();
    private int done;
    private bool shown;
    private int shownLength;

    /// <summary>
    /// True while a progress line may stand unfinished on standard error, so a crash message written
    /// from another thread starts a line of its own. Set before the line is written: a spare empty
    /// line is harmless, a message glued to the progress is not.
    /// </summary>
    public static volatile bool LineOpen;

    /// <summary>Counts finished matches and rewrites the line.</summary>
    public void Done(int matches)
    {
        lock (gate)
        {
            done += matches;
            if (total > 1 && (!shown || done >= total || Elapsed - shownAt >= Interval))
            {
                Show();
            }
        }
    }

    /// <summary>Writes a line of other output (a worker's log) without tearing the progress line.</summary>
    public void Interject(string line)
    {
        lock (gate)
        {
            if (shown)
            {
                writer.Write("\r" + new string(' ', shownLength) + "\r");
                LineOpen = false;
            }
            writer.WriteLine(line);
            if (shown)
            {
                Show();
            }
        }
    }

    public void Finish()
    {
        lock (gate)
        {
            if (shown)
            {
                writer.WriteLine();
                LineOpen = false;
                shown = false;
            }
        }
    }

    private void Show()
    {
        string line = Line();
        // Pad over a longer line shown before.
        LineOpen = true;
        writer.Write("\r" + line.PadRight(shownLength));
        shownLength = line.Length;
        shown = true;
        shownAt = Elapsed;
    }

    internal string Line()
    {
        double seconds = Math.Max(1e-3, Elapsed.TotalSeconds);
        double rate = done / seconds;
        string left = rate > 0 ? FormatSeconds((total - done) / rate) : "?";
        return $"matches {done}/{total}, {rate:0.0} a second, {left} left";
    }

    internal static string FormatSeconds(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}h{t.Minutes:00}m" : t.TotalMinutes >= 1 ? $"{t.Minutes}m{t.Seconds:00}s" : $"{t.Seconds}s";
    }
}
