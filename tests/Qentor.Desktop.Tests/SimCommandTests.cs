using System.Diagnostics;
using Qentor.Desktop.Verbs;

namespace Qentor.Desktop.Tests;

public sealed class SimCommandTests
{
    [Theory]
    [InlineData(10, null, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(10, "1/3", new[] { 1, 4, 7, 10 })]
    [InlineData(10, "3/3", new[] { 3, 6, 9 })]
    [InlineData(2, "4/4", new int[0])]
    public void Shard_PlaysEveryNthMatchFromI_KeepingNumbersAndSeeds(int matches, string? shard, int[] numbers)
    {
        var plan = SimCommand.Plan(matches, 100, SimCommand.ParseShard(shard));
        Assert.Equal(numbers, plan.Select(m => m.Number));
        Assert.All(plan, m => Assert.Equal(99 + m.Number, m.Seed));
    }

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
        Assert.Equal(recruit, Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "3", "--difficulty", "Recruit"));
        string regular = Sim("--matches", "3", "--seed", "5", "--json", "--jobs", "3");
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

        var shards = new[] { "1/2", "2/2" }.SelectMany(s => Sim("--matches", "7", "--seed", "40", "--json", "--jobs", "2", "--shard", s)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)).Order(StringComparer.Ordinal);
        Assert.Equal(one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), shards);
    }
}
