using System.Globalization;
using System.Text;
using System.Text.Json;
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Verbs;

/// <summary>One match as a <c>qentor sim --json</c> line tells it; the figures a line may lack are null.</summary>
internal sealed record SimRecord(
    int Match,
    int Seed,
    int Level,
    string LevelName,
    string Winner,
    string End,
    double GameSeconds,
    int RedKills,
    int BlueKills,
    int? IdleCharacters,
    double? UserBlockedShare,
    int? UserWalks,
    IReadOnlyList<(bool User, int Kills)> Characters);

/// <summary>
/// Reads result lines of <c>qentor sim --json</c> (from any number of shards) and sums them up for
/// a level designer: win shares, endings, match lengths, kills, idle characters and the user's
/// blocked share, per level and overall, as Markdown.
/// </summary>
internal static class SimReport
{
    /// <summary>
    /// Every result of the files, in file order. A match met twice (shards run twice, a file given
    /// twice) counts once; a line that is no result is an <see cref="ArgumentException"/> naming the file and line.
    /// </summary>
    /// <summary>Each result line of the files in order, with where it stands and what it says; blank lines are skipped.</summary>
    internal static IEnumerable<(string Line, string Where, SimRecord Record)> ResultLines(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                throw new CommandFileException($"sim-report: the file '{file}' does not exist.");
            }
            int number = 0;
            foreach (var line in CommandFileException.Guard("sim-report: the file", file, () => File.ReadAllLines(file)))
            {
                number++;
                if (!string.IsNullOrWhiteSpace(line))
                {
                    string where = $"{file}:{number}";
                    yield return (line, where, Parse(line, where));
                }
            }
        }
    }

    public static List<SimRecord> Read(IEnumerable<string> files, out int duplicates)
    {
        var records = new List<SimRecord>();
        // A run with --level numbers its matches and seeds from 1 for each level, so the level is part of a match's identity.
        var seen = new HashSet<(int, int, int)>();
        duplicates = 0;
        foreach (var (_, _, record) in ResultLines(files))
        {
            if (seen.Add((record.Match, record.Seed, record.Level)))
            {
                records.Add(record);
            }
            else
            {
                duplicates++;
            }
        }
        if (records.Count == 0)
        {
            throw new CommandFileException("sim-report: the files hold no results; write them with qentor sim --json.");
        }
        return records;
    }

    internal static SimRecord Parse(string line, string where)
    {
        try
        {
            if (Qentor.Engine.JsonKeys.FindDuplicate(System.Text.Encoding.UTF8.GetBytes(line)) is var (key, _))
            {
                throw new FormatException(Qentor.Engine.JsonKeys.Problem(key));
            }
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it is not a JSON object");
            }
            int level = Int(root, "level");
            var kills = Member(root, "kills");
            var characters = new List<(bool, int)>();
            if (root.TryGetProperty("characters", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in list.EnumerateArray())
                {
                    characters.Add((c.TryGetProperty("user", out var u) && u.ValueKind == JsonValueKind.True, Int(c, "kills")));
                }
            }
            return new SimRecord(
                Int(root, "match"), Int(root, "seed"), level,
                root.TryGetProperty("levelName", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : $"Level {level}",
                Text(root, "winner"), Text(root, "end"), Member(root, "gameSeconds").GetDouble(),
                Int(kills, "Red"), Int(kills, "Blue"),
                OptionalInt(root, "idleCharacters"),
                root.TryGetProperty("userBlockedShare", out var blocked) && blocked.ValueKind == JsonValueKind.Number ? blocked.GetDouble() : null,
                OptionalInt(root, "userWalks"),
                characters);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new CommandFileException($"sim-report: {where} is not a result of qentor sim --json ({e.Message}).", e);
        }
    }

    private static JsonElement Member(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) ? v : throw new KeyNotFoundException($"it has no \"{name}\"");

    private static int Int(JsonElement e, string name) => Member(e, name).GetInt32();

    private static string Text(JsonElement e, string name) => Member(e, name).GetString() ?? throw new FormatException($"\"{name}\" is null");

    private static int? OptionalInt(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;

    /// <summary>The levels in the order of their numbers, each with its results.</summary>
    public static List<(string Name, List<SimRecord> Matches)> ByLevel(IEnumerable<SimRecord> records)
        => records.GroupBy(r => (r.Level, r.LevelName)).OrderBy(g => g.Key.Level).Select(g => (g.Key.LevelName, g.ToList())).ToList();

    /// <summary>The q-quantile of sorted values, interpolated between neighbours.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0)
        {
            return double.NaN;
        }
        double at = q * (sorted.Count - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }

    /// <summary>summary.md: the overall row first, then one row per level, then the reading notes.</summary>
    public static string Summary(List<SimRecord> records, IReadOnlyList<string> files, int duplicates, IReadOnlyList<string> plots)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine("# Simulated matches");
        text.AppendLine();
        string repeated = duplicates > 0 ? FormattableString.Invariant($" ({duplicates} repeated lines counted once).") : ".";
        text.AppendLine(c, $"{records.Count} matches from {string.Join(", ", files.Select(Path.GetFileName))}{repeated}");
        text.AppendLine();
        text.AppendLine("| level | matches | Blue wins | Red wins | nobody wins | ends by capture | by timer | length q1 / median / q3 (s) | kills a match | idle characters | matches with idlers | user blocked share | user walks |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        text.AppendLine(Row("all", records));
        foreach (var (name, matches) in ByLevel(records))
        {
            text.AppendLine(Row(name, matches));
        }
        text.AppendLine();
        text.AppendLine("Shares are of the row's matches; the bracket after each is its 95 % Wilson interval, where the share would fall in most runs of as many matches with other seeds. Idle characters: characters alive for more than 20 s in a row, neither walking nor on a standing spot, summed over the matches. User blocked share: the mean over matches of the share of the user's alive time in which no checkpoint had a free spot for the user.");
        text.AppendLine();
        foreach (var plot in plots)
        {
            text.AppendLine(c, $"![{Path.GetFileNameWithoutExtension(plot)}]({plot})");
        }
        return text.ToString();
    }

    private static string Row(string name, List<SimRecord> m)
    {
        var c = CultureInfo.InvariantCulture;
        var lengths = m.Select(r => r.GameSeconds).Order().ToList();
        var idle = m.Where(r => r.IdleCharacters is not null).ToList();
        var blocked = m.Where(r => r.UserBlockedShare is not null).Select(r => r.UserBlockedShare!.Value).ToList();
        var walks = m.Where(r => r.UserWalks is not null).Select(r => (double)r.UserWalks!.Value).ToList();
        string Percent(Func<SimRecord, bool> f) => ShareWithInterval(m.Count(f), m.Count);
        string[] cells =
        [
            name,
            m.Count.ToString(c),
            Percent(r => r.Winner == "Blue"),
            Percent(r => r.Winner == "Red"),
            Percent(r => r.Winner is not ("Blue" or "Red")),
            Percent(r => r.End == "capture"),
            Percent(r => r.End == "timer"),
            FormattableString.Invariant($"{Quantile(lengths, 0.25):0.0} / {Quantile(lengths, 0.5):0.0} / {Quantile(lengths, 0.75):0.0}"),
            m.Average(r => r.RedKills + r.BlueKills).ToString("0.0", c),
            idle.Count > 0 ? idle.Sum(r => r.IdleCharacters!.Value).ToString(c) : "n/a",
            idle.Count > 0 ? idle.Count(r => r.IdleCharacters > 0).ToString(c) : "n/a",
            blocked.Count > 0 ? blocked.Average().ToString("0.000", c) : "n/a",
            walks.Count > 0 ? walks.Average().ToString("0.0", c) : "n/a",
        ];
        return "| " + string.Join(" | ", cells) + " |";
    }

    /// <summary>Normal quantile for a two-sided 95 % interval.</summary>
    private const double Z95 = 1.959963984540054;

    /// <summary>The 95 % Wilson score interval of a share of <paramref name="hits"/> in <paramref name="n"/>; sound at 0 and n and for few matches.</summary>
    public static (double Low, double High) Wilson(int hits, int n)
    {
        if (n == 0)
        {
            return (0, 1);
        }
        double p = hits / (double)n, z2 = Z95 * Z95;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z95 * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        // At 0 and n the exact bound is the share itself; rounding must not put it just past.
        return (hits == 0 ? 0 : Math.Max(0, centre - half), hits == n ? 1 : Math.Min(1, centre + half));
    }

    /// <summary>"55% [40–69]": a share and its 95 % interval, in percent.</summary>
    public static string ShareWithInterval(int hits, int n)
    {
        var (low, high) = Wilson(hits, n);
        var c = CultureInfo.InvariantCulture;
        return $"{(hits / (double)n).ToString("0.#%", c)} [{(low * 100).ToString("0", c)}–{(high * 100).ToString("0", c)}]";
    }

    /// <summary>
    /// The 95 % interval of the change in a share from before to after (Newcombe's method, built on
    /// the two Wilson intervals): the change is beyond noise when the interval leaves out zero.
    /// </summary>
    public static (double Change, double Low, double High) ShareChange(int hitsBefore, int nBefore, int hitsAfter, int nAfter)
    {
        double p1 = hitsBefore / (double)nBefore, p2 = hitsAfter / (double)nAfter;
        var (l1, u1) = Wilson(hitsBefore, nBefore);
        var (l2, u2) = Wilson(hitsAfter, nAfter);
        double d = p2 - p1;
        return (d, d - Math.Sqrt((p2 - l2) * (p2 - l2) + (u1 - p1) * (u1 - p1)), d + Math.Sqrt((u2 - p2) * (u2 - p2) + (p1 - l1) * (p1 - l1)));
    }

    /// <summary>
    /// Two-sided p-value of the Mann-Whitney U test (normal approximation, corrected for ties) that
    /// the match lengths after come from the same spread as before. Ranks, not means: lengths pile up
    /// at the timer's end, which a mean reads badly.
    /// </summary>
    /// <param name="longer">True when the lengths after rank above those before on the whole.</param>
    public static double LengthChangeP(IReadOnlyList<double> before, IReadOnlyList<double> after, out bool longer)
    {
        int n1 = before.Count, n2 = after.Count, n = n1 + n2;
        longer = false;
        if (n1 == 0 || n2 == 0)
        {
            return double.NaN;
        }
        var all = before.Select(v => (Value: v, Before: true)).Concat(after.Select(v => (Value: v, Before: false))).OrderBy(x => x.Value).ToList();
        double rankSumBefore = 0, ties = 0;
        for (int i = 0; i < n;)
        {
            int j = i;
            while (j + 1 < n && all[j + 1].Value == all[i].Value)
            {
                j++;
            }
            double rank = (i + j) / 2.0 + 1;
            int t = j - i + 1;
            ties += (double)t * t * t - t;
            for (int k = i; k <= j; k++)
            {
                rankSumBefore += all[k].Before ? rank : 0;
            }
            i = j + 1;
        }
        double u = rankSumBefore - n1 * (n1 + 1) / 2.0, mean = n1 * (double)n2 / 2;
        longer = u < mean;
        double variance = n1 * (double)n2 / 12 * (n + 1 - ties / ((double)n * (n - 1)));
        if (variance <= 0)
        {
            return 1;
        }
        // Continuity correction: U moves in steps of a half.
        double z = Math.Max(0, Math.Abs(u - mean) - 0.5) / Math.Sqrt(variance);
        return Math.Min(1, Erfc(z / Math.Sqrt(2)));
    }

    // Complementary error function (Numerical Recipes' erfcc), good to about 1e-7: plenty for a p-value.
    private static double Erfc(double x)
    {
        double t = 1 / (1 + 0.5 * Math.Abs(x));
        double r = t * Math.Exp(-x * x - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 + t * (-0.18628806
            + t * (0.27886807 + t * (-1.13520398 + t * (1.48851973 + t * (-0.82215223 + t * 0.17087277)))))))));
        return x >= 0 ? r : 2 - r;
    }

    /// <summary>
    /// compare.md: per level (and for all matches), whether Blue's win share and the match length
    /// moved from the before results to the after ones by more than chance between seeds would.
    /// </summary>
    public static string Compare(List<SimRecord> before, List<SimRecord> after, string beforeName, string afterName)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine("# Before and after");
        text.AppendLine();
        text.AppendLine(c, $"Before: {beforeName} ({before.Count} matches). After: {afterName} ({after.Count} matches).");
        text.AppendLine();
        text.AppendLine("| level | matches before / after | Blue wins before | Blue wins after | change (95 % interval) | Blue's share | median length before / after (s) | p | match length |");
        text.AppendLine("|---|---:|---:|---:|---:|---|---:|---:|---|");
        var beforeLevels = ByLevel(before).ToDictionary(l => l.Name, l => l.Matches);
        var afterLevels = ByLevel(after).ToDictionary(l => l.Name, l => l.Matches);
        var names = ByLevel(before.Concat(after)).Select(l => l.Name);
        text.AppendLine(CompareRow("all", before, after));
        foreach (var name in names)
        {
            text.AppendLine(CompareRow(name, beforeLevels.GetValueOrDefault(name) ?? [], afterLevels.GetValueOrDefault(name) ?? []));
        }
        text.AppendLine();
        text.AppendLine("A change is \"moved\" when it lies beyond what chance between seeds gives at 95 %: for Blue's share when the interval of the change leaves out zero (Newcombe, from the Wilson intervals), for the length when the rank test (Mann-Whitney) gives p below 0.05. Each row is its own test at 5 %: over several levels and both figures, unchanged code reads \"moved\" somewhere about every other time; trust a change that repeats with other seeds.");
        return text.ToString();
    }

    private static string CompareRow(string name, List<SimRecord> before, List<SimRecord> after)
    {
        var c = CultureInfo.InvariantCulture;
        string counts = FormattableString.Invariant($"{before.Count} / {after.Count}");
        if (before.Count == 0 || after.Count == 0)
        {
            return $"| {name} | {counts} | {(before.Count > 0 ? ShareWithInterval(before.Count(r => r.Winner == "Blue"), before.Count) : "n/a")} | {(after.Count > 0 ? ShareWithInterval(after.Count(r => r.Winner == "Blue"), after.Count) : "n/a")} | n/a | only {(before.Count == 0 ? "after" : "before")} | n/a | n/a | n/a |";
        }
        int blueBefore = before.Count(r => r.Winner == "Blue"), blueAfter = after.Count(r => r.Winner == "Blue");
        var (change, low, high) = ShareChange(blueBefore, before.Count, blueAfter, after.Count);
        string Points(double v) => (v * 100).ToString("+0;-0;0", c);
        bool shareMoved = low > 0 || high < 0;
        var lengthsBefore = before.Select(r => r.GameSeconds).Order().ToList();
        var lengthsAfter = after.Select(r => r.GameSeconds).Order().ToList();
        double p = LengthChangeP(lengthsBefore, lengthsAfter, out bool longer);
        double medianBefore = Quantile(lengthsBefore, 0.5), medianAfter = Quantile(lengthsAfter, 0.5);
        string lengthVerdict = p < 0.05 ? (longer ? "moved: longer" : "moved: shorter") : "within noise";
        string shareVerdict = shareMoved ? (change > 0 ? "moved: Blue wins more" : "moved: Blue wins less") : "within noise";
        string[] cells =
        [
            name,
            counts,
            ShareWithInterval(blueBefore, before.Count),
            ShareWithInterval(blueAfter, after.Count),
            $"{Points(change)} pts [{Points(low)}, {Points(high)}]",
            shareVerdict,
            FormattableString.Invariant($"{medianBefore:0.0} / {medianAfter:0.0}"),
            p.ToString("0.000", c),
            lengthVerdict,
        ];
        return "| " + string.Join(" | ", cells) + " |";
    }
}
