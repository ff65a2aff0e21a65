namespace Qentor.Desktop.Tests;

public sealed class SimReportTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("sim-report");

    public void Dispose() => folder.Delete(recursive: true);

    private static string Line(int match, int level, string name, string winner, string end, double seconds, int userKills, int botKills)
        => $$"""{"match":{{match}},"seed":{{match}},"level":{{level}},"levelName":"{{name}}","winner":"{{winner}}","end":"{{end}}","gameSeconds":{{seconds}},"kills":{"Red":2,"Blue":{{userKills + botKills}}},"idleCharacters":{{(match == 3 ? 1 : 0)}},"userBlockedShare":{{match * 0.1}},"userWalks":4,"characters":[{"name":"P","team":"Blue","user":true,"kills":{{userKills}}},{"name":"B","team":"Blue","user":false,"kills":{{botKills}}}]}""";

    private string File(string name, params string[] lines)
    {
        string path = Path.Combine(folder.FullName, name);
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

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
        var b = File("b.jsonl", Line(2, 1, "Canyon", "Red", "capture", 60, 1, 1), "", Line(1, 1, "Canyon", "Blue", "timer", 88.25, 2, 1));
        string outDir = Path.Combine(folder.FullName, "report");

        SimReportCommand.Write([a, b], outDir, out int matches);

        Assert.Equal(3, matches);
        var summary = System.IO.File.ReadAllLines(Path.Combine(outDir, "summary.md"));
        Assert.Contains(summary, l => l.Contains("(1 repeated lines counted once)", StringComparison.Ordinal));
        // Lengths 40, 60, 88.25: quartiles 50, 60 and 74.1; kills 5, 4, 5; blocked shares 0.1, 0.2, 0.3.
        Assert.Contains("| all | 3 | 33.3% | 66.7% | 0% | 66.7% | 33.3% | 50.0 / 60.0 / 74.1 | 4.7 | 1 | 1 | 0.200 | 4.0 |", summary);
        Assert.Contains("| Canyon | 2 | 50% | 50% | 0% | 50% | 50% | 67.1 / 74.1 / 81.2 | 4.5 | 0 | 0 | 0.150 | 4.0 |", summary);
        Assert.Contains("| Docks | 1 | 0% | 100% | 0% | 100% | 0% | 40.0 / 40.0 / 40.0 | 5.0 | 1 | 1 | 0.300 | 4.0 |", summary);
        foreach (var png in new[] { "win-share-per-level.png", "match-length-histogram.png", "kills-per-character.png" })
        {
            var bytes = System.IO.File.ReadAllBytes(Path.Combine(outDir, png));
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
}
