/*
 * Tests the sim verb from its argument parsing to the output of whole runs. Planning, parsing and
 * progress are called directly, while Sim starts the real executable. The rule behind the
 * comparisons is that a match depends on its number, seed and options and not on the process that
 * plays it, so runs with different job counts or shards must print the same lines.
 */
using System.Diagnostics;
using Qentor.Desktop.Verbs;

namespace Qentor.Desktop.Tests;

public sealed class SimCommandTests
{
    /// <summary>
    /// Shard i/n takes matches i, i + n, i + 2n and so on: 1/3 of ten gives 1, 4, 7, 10. A shard
    /// beyond the last match is empty and no error.
    /// </summary>
    [Theory]
    [InlineData(10, null, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(10, "1/3", new[] { 1, 4, 7, 10 })]
    [InlineData(10, "3/3", new[] { 3, 6, 9 })]
    [InlineData(2, "4/4", new int[0])]
    public void Shard_PlaysEveryNthMatchFromI_KeepingNumbersAndSeeds(int matches, string? shard, int[] numbers)
    {
        var plan = SimCommand.Plan(matches, 100, SimCommand.ParseShard(shard));
        Assert.Equal(numbers, plan.Select(m => m.Number));
        // The first seed is 100, so match 4 has seed 103 in whichever shard it falls. Numbering
        // anew inside a shard would play other matches.
        Assert.All(plan, m => Assert.Equal(99 + m.Number, m.Seed));
    }

    /// <summary>
    /// Shards count from 1 to n, which rules out 0/4, 5/4 and any shard of 0.
    /// </summary>
    [Theory]
    [InlineData("0/4")]
    [InlineData("5/4")]
    [InlineData("1/0")]
    [InlineData("2")]
    [InlineData("a/b")]
    [InlineData("-1/4")]
    public void Shard_RefusesWhatIsNotIOfN(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => SimCommand.ParseShard(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    /// <summary>
    /// The number is refused as well, although Enum.Parse would accept it as a value.
    /// </summary>
    [Theory]
    [InlineData("Hard")]
    [InlineData("1")]
    public void Difficulty_RefusesWhatIsNotOneOfTheThree(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => SimCommand.ParseDifficulty(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    [Fact]
    public void Difficulty_ReachesTheWorkers_AndRegularIsTheDefault()
    {
        string recruit = Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "1", "--difficulty", "recruit");
        // One job against three shows that the option is passed on to the workers; the other
        // spelling shows that case doesn't matter.
        Assert.Equal(recruit, Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "3", "--difficulty", "Recruit"));
        string regular = Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "3");
        // Without this, a difficulty that had no effect would pass the equalities around it.
        Assert.NotEqual(recruit, regular);
        Assert.Equal(regular, Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "1", "--difficulty", "Regular"));
    }

    // The whole executable, so the workers are real processes.
    private static string Sim(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("sim");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Standard error is read in the background: reading one pipe to its end while the other
        // fills up would block both processes.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "sim finishes");
        Assert.True(process.ExitCode == 0, $"sim {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}");
        return output;
    }

    [Fact]
    public void Jobs_PrintTheSameLinesInTheSameOrder_AsOneProcess_AndShardsAddUpToTheRun()
    {
        string one = Sim("--matches", "7", "--seed", "40", "--json", "--jobs", "1");
        Assert.Equal(7, one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(one, Sim("--matches", "7", "--seed", "40", "--json", "--jobs", "3"));

        // The shards play 1, 3, 5, 7 and 2, 4, 6, so their joined output is in another order than
        // the single run; both sides are sorted before comparing.
        var shards = new[] { "1/2", "2/2" }.SelectMany(s => Sim("--matches", "7", "--seed", "40", "--json", "--jobs", "2", "--shard", s)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)).Order(StringComparer.Ordinal);
        Assert.Equal(one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), shards);
    }

    [Fact]
    public void Workers_StartBesideTheCheck_AndARefusedCheckPlaysNothing()
    {
        var plan = SimCommand.Plan(4, 40, null);
        var options = new SimCommand.SimOptions(null, Json: true);
        // A process of its own: matches played in this one follow whatever the tests before left.
        string one = Sim("--matches", "4", "--seed", "40", "--json", "--jobs", "1");

        // Null: this process could not fingerprint the content, so each worker checks for itself.
        foreach (var verdict in new[] { Qentor.Game.Content.ContentVerdict.TryFingerprint(), null })
        {
            var output = new StringWriter();
            var progress = new StringWriter();
            // Two workers play while the verdict is worked out. With a fingerprint or with null
            // the output must equal the one-job run.
            Assert.Equal(0, SimWorkers.Run(plan, options, 2, output, progress, () => verdict));
            Assert.Equal(one, output.ToString());
            // Every result counts, whatever else is still waiting to be printed.
            Assert.Contains("matches 4/4,", progress.ToString());
        }

        var refused = new StringWriter();
        // The workers may have started by the time the refusal arrives, so exit code 1 must come
        // with no result printed.
        Assert.Equal(1, SimWorkers.Run(plan, options, 2, refused, new StringWriter(), () => SimCommand.Refused));
        Assert.Equal("", refused.ToString());
    }

    /// <summary>
    /// The option holds the fingerprint itself, or "-" to wait for a first input line. "content"
    /// alone means a verdict without a fingerprint: told is true and the result null. Only an input
    /// that ends before the line gives false.
    /// </summary>
    [Theory]
    [InlineData("ABC", null, true, "ABC")]
    [InlineData(null, null, true, null)]
    [InlineData("-", "content ABC", true, "ABC")]
    [InlineData("-", "content", true, null)]
    // The parent stopped the run before its check was done.
    [InlineData("-", null, false, null)]
    public void Worker_TakesTheParentsVerdict_FromItsOptionOrItsFirstLine(string? option, string? line, bool told, string? fingerprint)
    {
        var input = new StringReader(line is null ? "" : line + "\n1 40\n");
        Assert.Equal(told, SimWorkerCommand.TryParentVerdict(option, input, out var found));
        Assert.Equal(fingerprint, found);
        // Shows that only the verdict line was consumed; reading ahead would swallow the first
        // match.
        if (line is not null)
        {
            // The matches follow the verdict line, untouched.
            Assert.Equal("1 40", input.ReadLine());
        }
    }

    /// <summary>
    /// A match line in the verdict's place, a trailing space with no fingerprint and a longer word
    /// are refused, so a prefix test on "content" would not be enough.
    /// </summary>
    [Theory]
    [InlineData("1 40")]
    [InlineData("content ")]
    [InlineData("contents ABC")]
    public void Worker_RefusesAFirstLineThatIsNoVerdict_NamingIt(string line)
    {
        var e = Assert.Throws<ArgumentException>(() => SimWorkerCommand.TryParentVerdict("-", new StringReader(line + "\n"), out _));
        Assert.Contains($"'{line}'", e.Message);
    }

    [Theory]
    [InlineData("sim", "--help")]
    [InlineData("sim", "--matches", "abc")]
    [InlineData("sim", "--jobs", "2", "--bogus")]
    [InlineData("sim", "--crash-test", "nothing")]
    [InlineData("sim-worker", "--level", "x")]
    [InlineData("sim-worker", "--json", "--jobs", "3")]
    public void SimVerbs_ParseTheirOwnTree_AsTheWholeOneWould(params string[] args)
    {
        // Gathers what a command tree says to the arguments: the usage error if parsing fails,
        // otherwise the output of running it.
        static string Said(System.CommandLine.RootCommand root, string[] args)
        {
            var parse = root.Parse(args);
            var output = new StringWriter();
            if (parse.Errors.Count > 0)
            {
                Program.UsageError(parse, output);
            }
            else
            {
                parse.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
            }
            return output.ToString();
        }
        // Makes sure that CommandFor really built a different tree; otherwise the comparison below
        // would set the whole one against itself.
        Assert.NotEqual(Program.BuildCommand().Subcommands.Count, Program.CommandFor(args).Subcommands.Count);
        string whole = Said(Program.BuildCommand(), args);
        // Two empty texts would be equal too.
        Assert.NotEmpty(whole);
        Assert.Equal(whole, Said(Program.CommandFor(args), args));
    }

    [Fact]
    public void Progress_IsRewrittenTenTimesASecond_AndShowsTheLastMatch()
    {
        var shown = new StringWriter();
        var now = TimeSpan.Zero;
        // The meter reads its time from this lambda, so the test moves the clock by changing now
        // and needs no waiting.
        var meter = new SimProgress(1000, shown, () => now);
        // A match every 1.5 ms: 1.5 s in all.
        for (int i = 0; i < 1000; i++)
        {
            now += TimeSpan.FromMilliseconds(1.5);
            meter.Done(1);
        }
        meter.Interject("a worker's line");
        meter.Finish();
        // A carriage return starts each rewrite. Pieces of spaces only, which wipe the old line,
        // are dropped.
        var lines = shown.ToString().Split('\r', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Trim().Length > 0).ToList();
        // The first match, one line each 100 ms, the last match, and the line put back after the interjection.
        Assert.InRange(lines.Count, 16, 18);
        Assert.StartsWith("matches 1/1000,", lines[0]);
        // 1000 matches in 1.5 s are 666.7 a second. Third from the end, because the interjection
        // and the restored line follow.
        Assert.StartsWith("matches 1000/1000, 666.7 a second, 0s left", lines[^3]);
        Assert.Equal("a worker's line" + Environment.NewLine, lines[^2]);
        Assert.StartsWith("matches 1000/1000,", lines[^1]);
        // Finish ends the line, so what is printed next doesn't overwrite it.
        Assert.EndsWith(Environment.NewLine, lines[^1]);
    }
}
