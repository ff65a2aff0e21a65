/*
 * Tests the report that is made from the JSON lines of sim runs, and the comparison of two such
 * runs. Line builds a result and File writes results to a temporary folder, from where
 * SimReportCommand reads them back as a user's files. The statistics in SimReport are also checked
 * alone against known numbers, so a wrong table can be traced to the arithmetic or to the reading
 * and grouping.
 */
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;

namespace Qentor.Desktop.Tests;

public sealed class SimReportTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("sim-report");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// With two dollar signs, double braces insert values and single ones are JSON. Some values
    /// follow from the match number: the seed equals it, the blocked share is a tenth of it, and
    /// only match 3 has an idle character. Red has 2 kills, Blue the sum of the two arguments.
    /// </summary>
    private static string Line(int match, int level, string name, string winner, string end, double seconds, int userKills, int botKills)
        => $$"""{"match":{{match}},"seed":{{match}},"level":{{level}},"levelName":"{{name}}","winner":"{{winner}}","end":"{{end}}","gameSeconds":{{seconds}},"kills":{"Red":2,"Blue":{{userKills + botKills}}},"idleCharacters":{{(match == 3 ? 1 : 0)}},"userBlockedShare":{{match * 0.1}},"userWalks":4,"characters":[{"name":"P","team":"Blue","user":true,"kills":{{userKills}}},{"name":"B","team":"Blue","user":false,"kills":{{botKills}}}]}""";

    /// <summary>
    /// Hides System.IO.File inside this class, which is why that one is written out in full.
    /// </summary>
    private string File(string name, params string[] lines)
    {
        string path = Path.Combine(folder.FullName, name);
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The position is q * (n - 1): for 0.25 of four values 0.75, so 10 + 0.75 * (20 - 10) = 17.5.
    /// A single value is each of its quantiles.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0, 20, 30, 40 }, 0.25, 17.5)]
    [InlineData(new[] { 10.0, 20, 30, 40 }, 0.5, 25.0)]
    [InlineData(new[] { 10.0, 20, 30, 40 }, 0.75, 32.5)]
    [InlineData(new[] { 7.0 }, 0.75, 7.0)]
    public void Quantile_InterpolatesBetweenNeighbours(double[] sorted, double q, double expected)
        => Assert.Equal(expected, SimReport.Quantile(sorted, q), 9);

    [Fact]
    public void Report_FromTwoShards_SumsUpEachLevelAndTheWhole_CountingARepeatedLineOnce()
    {
        var a = File("a.jsonl", Line(1, 1, "Canyon", "Blue", "timer", 88.25, 2, 1), Line(3, 2, "Docks", "Red", "capture", 40, 0, 3));
        // Holds a blank line, which is skipped, and match 1 of the other file again, so four
        // results make three matches.
        var b = File("b.jsonl", Line(2, 1, "Canyon", "Red", "capture", 60, 1, 1), "", Line(1, 1, "Canyon", "Blue", "timer", 88.25, 2, 1));
        string outDir = Path.Combine(folder.FullName, "report");

        SimReportCommand.Write([a, b], outDir, out int matches);

        Assert.Equal(3, matches);
        var summary = System.IO.File.ReadAllLines(Path.Combine(outDir, "summary.md"));
        Assert.Contains(summary, l => l.Contains("(1 repeated lines counted once)", StringComparison.Ordinal));
        // Lengths 40, 60, 88.25: quartiles 50, 60 and 74.1; kills 5, 4, 5; blocked shares 0.1, 0.2, 0.3.
        // Each share carries its 95 % Wilson interval.
        Assert.Contains("| all | 3 | 33.3% [6–79] | 66.7% [21–94] | 0% [0–56] | 66.7% [21–94] | 33.3% [6–79] | 50.0 / 60.0 / 74.1 | 4.7 | 1 | 1 | 0.200 | 4.0 |", summary);
        // Canyon has the lengths 60 and 88.25, so the quartiles lie at 67.06, 74.13 and 81.19, and
        // the kills 5 and 4 average 4.5.
        Assert.Contains("| Canyon | 2 | 50% [9–91] | 50% [9–91] | 0% [0–66] | 50% [9–91] | 50% [9–91] | 67.1 / 74.1 / 81.2 | 4.5 | 0 | 0 | 0.150 | 4.0 |", summary);
        Assert.Contains("| Docks | 1 | 0% [0–79] | 100% [21–100] | 0% [0–79] | 100% [21–100] | 0% [0–79] | 40.0 / 40.0 / 40.0 | 5.0 | 1 | 1 | 0.300 | 4.0 |", summary);
        foreach (var png in new[] { "win-share-per-level.png", "match-length-histogram.png", "kills-per-character.png" })
        {
            var bytes = System.IO.File.ReadAllBytes(Path.Combine(outDir, png));
            // A PNG starts with a signature whose bytes 1 to 3 spell its name; the length only
            // rules out a nearly empty file.
            Assert.True(bytes.Length > 1000 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', png);
            Assert.Contains(summary, l => l.Contains($"({png})", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("match 1 seed 1 level 2: winner Red by timer", "is not a result of qentor sim --json")]
    [InlineData("""{"match":1,"seed":1}""", "it has no \"level\"")]
    [InlineData("[1, 2]", "it is not a JSON object")]
    [InlineData("""{"match":1,"seed":1,"level":2,"level":3}""", "the key 'level' is given twice")]
    public void LineThatIsNoResult_IsRefused_NamingFileAndLine_AndNothingIsWritten(string bad, string problem)
    {
        var a = File("a.jsonl", Line(1, 1, "Canyon", "Blue", "timer", 88.25, 2, 1), bad);
        string outDir = Path.Combine(folder.FullName, "report");
        var e = Assert.Throws<CommandFileException>(() => SimReportCommand.Write([a], outDir, out _));
        Assert.Contains("a.jsonl:2", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.False(Directory.Exists(outDir));
    }

    [Fact]
    public void Report_KeepsMatchesOfEachLevelApart_WhenEveryLevelWasRunFromSeedOne()
    {
        // sim --level L numbers matches and seeds from 1 for every level: the same numbers are different matches.
        var a = File("levels.jsonl", Line(1, 1, "Canyon", "Blue", "timer", 88, 1, 1), Line(1, 2, "Docks", "Red", "capture", 40, 0, 3));
        SimReportCommand.Write([a], Path.Combine(folder.FullName, "report"), out int matches);
        // Repeats have to be told by level as well; by number and seed alone this would be 1.
        Assert.Equal(2, matches);
    }

    /// <summary>
    /// With 0 of 40 hits the upper bound is z² / (n + z²) = 3.8415 / 43.8415 = 0.08762, where the
    /// plain normal interval would have no width. 40 of 40 is its mirror image.
    /// </summary>
    [Theory]
    [InlineData(21, 40, 0.37497, 0.67065)]
    [InlineData(0, 40, 0.0, 0.08762)]
    [InlineData(40, 40, 0.91238, 1.0)]
    [InlineData(1, 3, 0.06149, 0.79234)]
    public void Wilson_GivesTheScoreInterval_InsideZeroToOne(int hits, int n, double low, double high)
    {
        var (l, h) = SimReport.Wilson(hits, n);
        Assert.Equal(low, l, 5);
        Assert.Equal(high, h, 5);
    }

    [Fact]
    public void ShareChange_MatchesNewcombesWorkedExample()
    {
        // Newcombe (1998): 56/70 against 48/80, a difference of 0.2 with the interval 0.0524 to 0.3339.
        var (change, low, high) = SimReport.ShareChange(48, 80, 56, 70);
        Assert.Equal(0.2, change, 9);
        Assert.Equal(0.0524, low, 4);
        Assert.Equal(0.3339, high, 4);
    }

    /// <summary>
    /// In the first case no earlier value exceeds a later one: U is 0 against an expected 12.5 with
    /// a deviation of 4.787, and with the continuity correction of 0.5 z is 2.507, two-sided p
    /// 0.01219. Swapping the samples keeps p and turns the direction. When all values are equal the
    /// deviation is zero, and the result must be p = 1 and not longer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 2, 3, 4, 5 }, new[] { 6.0, 7, 8, 9, 10 }, 0.01219, true)]
    [InlineData(new[] { 6.0, 7, 8, 9, 10 }, new[] { 1.0, 2, 3, 4, 5 }, 0.01219, false)]
    [InlineData(new[] { 1.0, 1, 2, 2, 3 }, new[] { 2.0, 3, 3, 4, 4 }, 0.05241, true)]
    [InlineData(new[] { 90.0, 90, 90 }, new[] { 90.0, 90 }, 1.0, false)]
    public void LengthChange_IsTheRankTestWithTies(double[] before, double[] after, double p, bool longer)
    {
        Assert.Equal(p, SimReport.LengthChangeP(before, after, out bool l), 4);
        Assert.Equal(longer, l);
    }

    [Fact]
    public void Compare_SaysPerLevelWhatMovedBeyondNoise()
    {
        // Canyon: Blue from 10 of 30 to 25 of 30 and every match 30 s longer; Docks unchanged; Yard only after.
        var before = Enumerable.Range(1, 30).Select(i => Line(i, 1, "Canyon", i <= 10 ? "Blue" : "Red", "timer", 50 + i, 1, 1))
            .Concat(Enumerable.Range(1, 30).Select(i => Line(i, 2, "Docks", i % 2 == 0 ? "Blue" : "Red", "timer", 60 + i % 7, 1, 1)));
        // Canyon's lengths go from 51–80 to 81–110 without overlap. In Docks the winners swap
        // match by match, but Blue still has 15 of 30 and the lengths stay between 60 and 66, so
        // the comparison has to look at totals and not at pairs of matches.
        var after = Enumerable.Range(1, 30).Select(i => Line(i, 1, "Canyon", i <= 25 ? "Blue" : "Red", "timer", 80 + i, 1, 1))
            .Concat(Enumerable.Range(1, 30).Select(i => Line(i, 2, "Docks", i % 2 == 1 ? "Blue" : "Red", "timer", 60 + (i + 3) % 7, 1, 1)))
            .Append(Line(1, 5, "Yard", "Blue", "capture", 40, 1, 1));
        var rows = SimReportCommand.Compare(File("before.jsonl", [.. before]), File("after.jsonl", [.. after])).Split('\n');

        // Fails unless the level has exactly one row.
        string Row(string level) => Assert.Single(rows, r => r.StartsWith($"| {level} |", StringComparison.Ordinal));
        Assert.Contains("| 30 / 30 | 33.3% [19–51] | 83.3% [66–93] | +50 pts [+25, +67] | moved: Blue wins more |", Row("Canyon"));
        // A row carries two verdicts, one on wins and one on length; the end of the row tells them
        // apart.
        Assert.EndsWith("| moved: longer |", Row("Canyon"));
        Assert.Contains("| 50% [33–67] | 50% [33–67] | 0 pts [-24, +24] | within noise |", Row("Docks"));
        Assert.EndsWith("| within noise |", Row("Docks"));
        // A level missing from one run keeps its row, with 0 matches on that side.
        Assert.Contains("| 0 / 1 |", Row("Yard"));
        Assert.Contains("only after", Row("Yard"));
    }
}
