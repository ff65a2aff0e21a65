/*
 * Turns JSON result lines back into records and condenses them into a Markdown table. Read goes
 * through the files line by line, lets Parse validate each one and drops repeats; Summary then
 * formats the records with one Row for all of them and one for each group from ByLevel. Parse is
 * strict about the figures every result must have and lenient about the optional ones, which stay
 * null and are left out of the averages rather than counted as zero. Row needs at least one
 * record, which Read ensures by refusing input without results.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qentor.Desktop;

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
    public static List<SimRecord> Read(IEnumerable<string> files, out int duplicates)
    {
        var records = new List<SimRecord>();
        // Match number and seed together identify a result. The first line met with a pair is
        // kept, and later ones only raise the duplicate count.
        var seen = new HashSet<(int, int)>();
        duplicates = 0;
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                throw new CommandFileException($"sim-report: the file '{file}' does not exist.");
            }
            int number = 0;
            // Reading goes through Guard, which is given the file's name along with the read.
            foreach (var line in CommandFileException.Guard("sim-report: the file", file, () => File.ReadAllLines(file)))
            {
                // Counted before the blank check, so blank lines keep their number and an error
                // points at the line an editor shows.
                number++;
                if (string.IsNullOrWhiteSpace(line))
                {
                    continue;
                }
                var record = Parse(line, $"{file}:{number}");
                if (seen.Add((record.Match, record.Seed)))
                {
                    records.Add(record);
                }
                else
                {
                    duplicates++;
                }
            }
        }
        // An empty list would leave the summary without figures to average, so it is refused here.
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
            // Checked on the raw text because JsonDocument accepts a repeated key and a lookup
            // would quietly return just one of its values.
            if (Qentor.Engine.JsonKeys.FindDuplicate(System.Text.Encoding.UTF8.GetBytes(line)) is var (key, _))
            {
                throw new FormatException(Qentor.Engine.JsonKeys.Problem(key));
            }
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // A bare number or an array is valid JSON too, and property lookups on it would fail
            // with a less helpful message.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it is not a JSON object");
            }
            // Read ahead of the rest because it also supplies the fallback name: a line with level
            // 3 and no levelName becomes "Level 3".
            int level = Int(root, "level");
            var kills = Member(root, "kills");
            var characters = new List<(bool, int)>();
            // A line without a characters array gives an empty list. Within the array, a missing
            // user flag counts as false, but missing kills reject the line.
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
            // The filter covers malformed JSON, a missing key, a value of the wrong kind and a
            // number that does not fit. They all become one exception that names the file and line
            // and keeps the cause; other exceptions pass through.
            throw new CommandFileException($"sim-report: {where} is not a result of qentor sim --json ({e.Message}).", e);
        }
    }

    private static JsonElement Member(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) ? v : throw new KeyNotFoundException($"it has no \"{name}\"");

    /// <summary>
    /// GetInt32 throws on text and on a fraction such as 2.5, which Parse reports as a line that is
    /// no result.
    /// </summary>
    private static int Int(JsonElement e, string name) => Member(e, name).GetInt32();

    /// <summary>
    /// GetString returns null for a JSON null instead of throwing, so that case is turned into a
    /// FormatException here.
    /// </summary>
    private static string Text(JsonElement e, string name) => Member(e, name).GetString() ?? throw new FormatException($"\"{name}\" is null");

    /// <summary>
    /// Absent, null or non-numeric values give null, but a number that is no 32-bit integer still
    /// throws and rejects the line.
    /// </summary>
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
        // Gives a fractional index into the list. For 10, 20, 30, 40 and q = 0.25 it is 0.75, so
        // the result lies three quarters of the way from 10 to 20: 17.5.
        double at = q * (sorted.Count - 1);
        int below = (int)Math.Floor(at);
        // Capped at the last index, because q = 1 lands exactly on the last value and has no
        // neighbour above it.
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
        // Carries the full stop of the sentence in both cases, so the line below adds none.
        string repeated = duplicates > 0 ? FormattableString.Invariant($" ({duplicates} repeated lines counted once).") : ".";
        text.AppendLine(c, $"{records.Count} matches from {string.Join(", ", files.Select(Path.GetFileName))}{repeated}");
        text.AppendLine();
        text.AppendLine("| level | matches | Blue wins | Red wins | nobody wins | ends by capture | by timer | length q1 / median / q3 (s) | kills a match | idle characters | matches with idlers | user blocked share | user walks |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        text.AppendLine(Row("all", records));
        // ByLevel only yields groups that hold a record, so no Row is built from an empty list.
        foreach (var (name, matches) in ByLevel(records))
        {
            text.AppendLine(Row(name, matches));
        }
        text.AppendLine();
        text.AppendLine("Shares are of the row's matches. Idle characters: characters alive for more than 20 s in a row, neither walking nor on a standing spot, summed over the matches. User blocked share: the mean over matches of the share of the user's alive time in which no checkpoint had a free spot for the user.");
        text.AppendLine();
        foreach (var plot in plots)
        {
            // The plot's path becomes the link target as it stands, and its file name without the
            // extension becomes the alternative text.
            text.AppendLine(c, $"![{Path.GetFileNameWithoutExtension(plot)}]({plot})");
        }
        return text.ToString();
    }

    private static string Row(string name, List<SimRecord> m)
    {
        var c = CultureInfo.InvariantCulture;
        // The cast keeps the division fractional: 3 of 8 matches give 0.375, printed as 37.5%,
        // where integer division would give 0.
        double Share(Func<SimRecord, bool> f) => m.Count(f) / (double)m.Count;
        // Quantile expects ascending values, hence the sort.
        var lengths = m.Select(r => r.GameSeconds).Order().ToList();
        // The three optional figures are each taken only from matches that carry them, so lines
        // without a figure do not pull its mean down. When no match has it, the cell reads "n/a".
        var idle = m.Where(r => r.IdleCharacters is not null).ToList();
        var blocked = m.Where(r => r.UserBlockedShare is not null).Select(r => r.UserBlockedShare!.Value).ToList();
        var walks = m.Where(r => r.UserWalks is not null).Select(r => (double)r.UserWalks!.Value).ToList();
        string Percent(double v) => v.ToString("0.#%", c);
        // The cells must stay in the order of the header in Summary, one for each column. Numbers
        // use the invariant culture so the table reads the same on every machine.
        string[] cells =
        [
            name,
            m.Count.ToString(c),
            Percent(Share(r => r.Winner == "Blue")),
            Percent(Share(r => r.Winner == "Red")),
            Percent(Share(r => r.Winner is not ("Blue" or "Red"))),
            Percent(Share(r => r.End == "capture")),
            Percent(Share(r => r.End == "timer")),
            FormattableString.Invariant($"{Quantile(lengths, 0.25):0.0} / {Quantile(lengths, 0.5):0.0} / {Quantile(lengths, 0.75):0.0}"),
            m.Average(r => r.RedKills + r.BlueKills).ToString("0.0", c),
            idle.Count > 0 ? idle.Sum(r => r.IdleCharacters!.Value).ToString(c) : "n/a",
            idle.Count > 0 ? idle.Count(r => r.IdleCharacters > 0).ToString(c) : "n/a",
            blocked.Count > 0 ? blocked.Average().ToString("0.000", c) : "n/a",
            walks.Count > 0 ? walks.Average().ToString("0.0", c) : "n/a",
        ];
        return "| " + string.Join(" | ", cells) + " |";
    }
}
