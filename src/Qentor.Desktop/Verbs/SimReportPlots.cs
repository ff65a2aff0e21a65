/*
 * Turns the records of a simulation run into three bar charts and saves each as a PNG. Write is
 * the way in: it has each builder method compute its figures from the same record list and return
 * a finished Plot, which the local Save renders at the shared size. The builders only read the
 * records and share nothing but constants and colours, so their order matters only for the
 * returned list. At least one record is needed, since the match-length chart takes a maximum over
 * them.
 */
using ScottPlot;

namespace Qentor.Desktop.Verbs;

/// <summary>The plots of <c>qentor sim-report</c>, drawn with ScottPlot and saved as PNG files.</summary>
internal static class SimReportPlots
{
    public const int Width = 900, Height = 520;
    private const double LengthBin = 5.0;

    /// <summary>
    /// Blue and Red stand for the teams in the win chart, but MatchLengths reuses Blue for capture
    /// ends, whichever side won.
    /// </summary>
    private static readonly ScottPlot.Color Blue = ScottPlot.Color.FromHex("#5D4DFF");
    private static readonly ScottPlot.Color Red = ScottPlot.Color.FromHex("#FB3F2E");
    private static readonly ScottPlot.Color Grey = ScottPlot.Color.FromHex("#8A8F98");
    private static readonly ScottPlot.Color User = ScottPlot.Color.FromHex("#00CA5B");

    /// <summary>Why this build draws no plots; null here, where it draws them.</summary>
    public static readonly string? LeftOut = null;

    /// <summary>Writes every plot into <paramref name="folder"/>; returns the file names, in the order the summary shows them.</summary>
    public static List<string> Write(List<SimRecord> records, string folder)
    {
        var files = new List<string>();
        // The name is added only after SavePng returns, so the list never names a plot whose
        // saving threw.
        void Save(Plot plot, string name)
        {
            plot.SavePng(Path.Combine(folder, name), Width, Height);
            files.Add(name);
        }
        Save(WinShares(records), "win-share-per-level.png");
        Save(MatchLengths(records), "match-length-histogram.png");
        Save(KillsPerCharacter(records), "kills-per-character.png");
        return files;
    }

    // Blue's and Red's share of each level's matches, side by side, the whole run last.
    internal static Plot WinShares(List<SimRecord> records)
    {
        var plot = new Plot();
        var groups = SimReport.ByLevel(records).Append(("all", records)).ToList();
        var ticks = new List<Tick>();
        for (int i = 0; i < groups.Count; i++)
        {
            var (name, matches) = groups[i];
            // The divisor is every match in the group, so one won by neither side lowers both
            // bars: 5 Blue and 3 Red wins in 10 matches give 50% and 30%.
            double blue = matches.Count(r => r.Winner == "Blue") * 100.0 / matches.Count;
            double red = matches.Count(r => r.Winner == "Red") * 100.0 / matches.Count;
            // Each group takes three x units: two bars and an empty slot. Group 2 has its bars at
            // 6 and 7 and its tick between them at 6.5.
            plot.Add.Bar(new Bar { Position = i * 3, Value = blue, FillColor = Blue, Label = $"{blue:0}%" });
            plot.Add.Bar(new Bar { Position = i * 3 + 1, Value = red, FillColor = Red, Label = $"{red:0}%" });
            ticks.Add(new Tick(i * 3 + 0.5, $"{name} ({matches.Count})"));
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        var fair = plot.Add.HorizontalLine(50);
        fair.Color = Grey;
        fair.LinePattern = LinePattern.Dashed;
        plot.Axes.SetLimitsY(0, 100);
        plot.Title("Win share per level (Blue, Red)");
        plot.YLabel("matches won (%)");
        return plot;
    }

    // How long matches last, in bins of five seconds; the timer's end stands out as the last bar.
    internal static Plot MatchLengths(List<SimRecord> records)
    {
        var plot = new Plot();
        double longest = records.Max(r => r.GameSeconds);
        // The tiny addition gives a longest match that falls exactly on a bin edge a bin of its
        // own: 60 s gives 13 bins, not 12, so index 60 / 5 = 12 exists.
        int bins = Math.Max(1, (int)Math.Ceiling((longest + 1e-9) / LengthBin));
        var capture = new double[bins];
        // Counts every match whose End is anything but "capture".
        var timer = new double[bins];
        foreach (var r in records)
        {
            int bin = Math.Min(bins - 1, (int)(r.GameSeconds / LengthBin));
            (r.End == "capture" ? capture : timer)[bin]++;
        }
        for (int b = 0; b < bins; b++)
        {
            // The bar sits at the middle of its bin: bin 2 covers 10 to 15 s and is drawn at 12.5.
            double x = b * LengthBin + LengthBin / 2;
            plot.Add.Bar(new Bar { Position = x, Value = capture[b], Size = LengthBin * 0.9, FillColor = Blue });
            if (timer[b] > 0)
            {
                // Value is the bar's top, not its height: 3 captures and 2 timer ends stack grey
                // from 3 to 5.
                plot.Add.Bar(new Bar { Position = x, ValueBase = capture[b], Value = capture[b] + timer[b], Size = LengthBin * 0.9, FillColor = Grey });
            }
        }
        // Leaves a tenth of headroom above the tallest stack, so 20 matches give a limit of 22.
        plot.Axes.SetLimitsY(0, Math.Max(1, Enumerable.Range(0, bins).Max(b => capture[b] + timer[b])) * 1.1);
        plot.Title("Match length (capture ends blue, timer ends grey)");
        plot.XLabel("game seconds");
        plot.YLabel("matches");
        return plot;
    }

    // How many kills a character makes in a match: the bots' spread, and the user's beside it.
    internal static Plot KillsPerCharacter(List<SimRecord> records)
    {
        var plot = new Plot();
        // One entry per character per match, so a character seen in ten matches counts ten times.
        var bots = records.SelectMany(r => r.Characters.Where(c => !c.User).Select(c => c.Kills)).ToList();
        var users = records.SelectMany(r => r.Characters.Where(c => c.User).Select(c => c.Kills)).ToList();
        // Max throws on an empty list, so a run without bots or without a user falls back to 0.
        int most = Math.Max(bots.DefaultIfEmpty(0).Max(), users.DefaultIfEmpty(0).Max());
        for (int k = 0; k <= most; k++)
        {
            if (bots.Count > 0)
            {
                // Each group is divided by its own size, which keeps a few user entries comparable
                // with many bot entries. For k = 2 the bars span 1.6 to 2.0 and 2.0 to 2.4,
                // meeting at the tick.
                plot.Add.Bar(new Bar { Position = k - 0.2, Value = bots.Count(x => x == k) * 100.0 / bots.Count, Size = 0.4, FillColor = Grey });
            }
            if (users.Count > 0)
            {
                plot.Add.Bar(new Bar { Position = k + 0.2, Value = users.Count(x => x == k) * 100.0 / users.Count, Size = 0.4, FillColor = User });
            }
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Enumerable.Range(0, most + 1).Select(k => new Tick(k, k.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        plot.Axes.Margins(bottom: 0);
        plot.Title($"Kills per character in a match (bots grey, mean {(bots.Count > 0 ? bots.Average() : 0):0.0}; the user green, mean {(users.Count > 0 ? users.Average() : 0):0.0})");
        plot.XLabel("kills in one match");
        plot.YLabel("characters (%)");
        return plot;
    }
}
