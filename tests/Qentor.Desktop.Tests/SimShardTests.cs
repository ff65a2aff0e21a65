/*
 * Checks that a sim run split into shards gives the same lines as the run played whole.
 * SimShard.Parse is called directly with a made-up environment lookup, and SimMerge with
 * hand-written lines that hold duplicates, gaps and conflicts. The end-to-end tests start the
 * built program as child processes, once for the whole run and once per shard, then compare the
 * merged lines with the single run's output. Deploy finds the cluster files by walking up from the
 * test output, so those tests need the repository around them. Tests that write files use a
 * temporary folder of their own and delete it in a finally block.
 */
using System.Diagnostics;
using Qentor.Desktop.Verbs;
using Qentor.Tests;

namespace Qentor.Desktop.Tests;

/// <summary><c>--shard auto</c> under a Kubernetes Indexed Job or a Slurm array, and <c>sim-report --merged</c> putting the shards back together.</summary>
public sealed class SimShardTests
{
    /// <summary>
    /// Turns "A=1 B=2" into a lookup that stands in for the process environment, so the parse cases
    /// need no real variables. A name that is not listed gives null, as an unset variable would,
    /// and an empty text gives a lookup where nothing is set.
    /// </summary>
    private static Func<string, string?> Env(string variables)
    {
        // Values can hold neither a space nor '=', and a name given twice makes ToDictionary
        // throw.
        var map = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        return name => map.GetValueOrDefault(name);
    }

    /// <summary>
    /// Shards count from 1 while the cluster's indexes need not: Kubernetes index 0 is shard 1. For
    /// Slurm the shard is (id - min) / step + 1, so id 12 from 5 is shard 8, and id 8 from 0 in
    /// steps of 4 is shard 3. An explicit "2/5" wins over the index in the environment.
    /// </summary>
    [Theory]
    [InlineData("auto/4", "JOB_COMPLETION_INDEX=0", 1, 4)]
    [InlineData("auto/4", "JOB_COMPLETION_INDEX=3", 4, 4)]
    [InlineData("auto", "SLURM_ARRAY_TASK_ID=0 SLURM_ARRAY_TASK_MIN=0 SLURM_ARRAY_TASK_MAX=7 SLURM_ARRAY_TASK_COUNT=8", 1, 8)]
    [InlineData("auto", "SLURM_ARRAY_TASK_ID=12 SLURM_ARRAY_TASK_MIN=5 SLURM_ARRAY_TASK_MAX=14 SLURM_ARRAY_TASK_COUNT=10", 8, 10)]
    [InlineData("auto/3", "SLURM_ARRAY_TASK_ID=8 SLURM_ARRAY_TASK_MIN=0 SLURM_ARRAY_TASK_MAX=8 SLURM_ARRAY_TASK_STEP=4 SLURM_ARRAY_TASK_COUNT=3", 3, 3)]
    [InlineData("2/5", "JOB_COMPLETION_INDEX=0", 2, 5)]
    public void Auto_TakesTheShardFromTheCluster(string text, string environment, int index, int count)
        => Assert.Equal((index, count), SimShard.Parse(text, Env(environment)));

    /// <summary>
    /// Each row is a case where a guess could play the wrong matches or play some twice, so Parse
    /// has to throw. With four shards the last valid index is 3, which makes 4 the first one
    /// refused. In the uneven array, 1 to 9 in steps of 1 would be nine tasks, yet the count says
    /// three.
    /// </summary>
    [Theory]
    [InlineData("auto", "", "neither is set")]
    [InlineData("auto", "JOB_COMPLETION_INDEX=2", "needs the number of shards")]
    [InlineData("auto/4", "JOB_COMPLETION_INDEX=4", "from 0 to 3")]
    [InlineData("auto/4", "JOB_COMPLETION_INDEX=-1", "no index from 0")]
    [InlineData("auto/0", "JOB_COMPLETION_INDEX=0", "auto/K needs K")]
    [InlineData("auto/x", "JOB_COMPLETION_INDEX=0", "auto/K needs K")]
    [InlineData("auto/4", "JOB_COMPLETION_INDEX=0 SLURM_ARRAY_TASK_ID=0", "both")]
    [InlineData("auto", "SLURM_ARRAY_TASK_ID=3 SLURM_ARRAY_TASK_COUNT=4", "SLURM_ARRAY_TASK_MIN is not")]
    [InlineData("auto/5", "SLURM_ARRAY_TASK_ID=0 SLURM_ARRAY_TASK_MIN=0 SLURM_ARRAY_TASK_MAX=3 SLURM_ARRAY_TASK_COUNT=4", "4 tasks")]
    // --array=1,4,9: three tasks, unevenly spaced.
    [InlineData("auto", "SLURM_ARRAY_TASK_ID=4 SLURM_ARRAY_TASK_MIN=1 SLURM_ARRAY_TASK_MAX=9 SLURM_ARRAY_TASK_COUNT=3", "not an even range")]
    [InlineData("auto", "SLURM_ARRAY_TASK_ID=x SLURM_ARRAY_TASK_MIN=0 SLURM_ARRAY_TASK_COUNT=3", "'x'")]
    public void Auto_RefusesAShardItCannotBeSureOf(string text, string environment, string said)
    {
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => SimShard.Parse(text, Env(environment)));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the built program to its end and returns its exit code and both streams. The given
    /// variables are laid over the inherited environment after the cluster's own have been taken
    /// out.
    /// </summary>
    private static (int Code, string Output, string Error) Qentor(IDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["QENTOR_LOG_FILE"] = "off";
        // The child inherits the environment of the test run. If that is itself a cluster task,
        // its index would leak into runs that are meant to have none, or clash with the one set
        // below, so the removal must come before the loop that adds.
        foreach (var name in new[] { SimShard.KubernetesIndex, SimShard.SlurmId, SimShard.SlurmMin, SimShard.SlurmMax, SimShard.SlurmStep, SimShard.SlurmCount })
        {
            start.Environment.Remove(name);
        }
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        // Both pipes have to be drained at once: a child that fills the error pipe while only its
        // output is being read would block, and neither side would go on.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "qentor finishes");
        return (process.ExitCode, output, error.Result);
    }

    [Fact]
    public void ShardsAsClusterTasks_MergeIntoTheLinesOfOneProcess()
    {
        var folder = Directory.CreateTempSubdirectory("qentor-shards-");
        try
        {
            // Shared by the whole run and the shards, because the lines can only match when the
            // match count and seed do.
            string[] run = ["sim", "--matches", "9", "--seed", "70", "--json"];
            var one = Qentor(new Dictionary<string, string>(), [.. run, "--jobs", "1"]);
            Assert.True(one.Code == 0, one.Error);
            var files = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                // Indexes 0 to 2 become shards 1/3 to 3/3. Two jobs here against one in the whole
                // run also shows that the number of workers does not change the lines.
                var shard = Qentor(new Dictionary<string, string> { [SimShard.KubernetesIndex] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                    [.. run, "--jobs", "2", "--shard", "auto/3"]);
                Assert.True(shard.Code == 0, shard.Error);
                files.Add(Path.Combine(folder.FullName, $"k8s-{i}.jsonl"));
                File.WriteAllText(files[^1], shard.Output);
            }
            // A Slurm array numbered from 10 in steps of 5: --array=10-15:5.
            var slurm = new List<string>();
            // The later task comes first, so the merge gets its files out of order and has to sort
            // by match. Id 15 is shard (15 - 10) / 5 + 1 = 2, and id 10 is shard 1.
            foreach (string id in new[] { "15", "10" })
            {
                var shard = Qentor(new Dictionary<string, string> { [SimShard.SlurmId] = id, [SimShard.SlurmMin] = "10", [SimShard.SlurmMax] = "15", [SimShard.SlurmStep] = "5", [SimShard.SlurmCount] = "2" },
                    [.. run, "--jobs", "1", "--shard", "auto"]);
                Assert.True(shard.Code == 0, shard.Error);
                slurm.Add(Path.Combine(folder.FullName, $"slurm-{id}.jsonl"));
                File.WriteAllText(slurm[^1], shard.Output);
            }

            foreach (var (name, shards) in new[] { ("k8s", files), ("slurm", slurm) })
            {
                string merged = Path.Combine(folder.FullName, name + "-all.jsonl");
                var report = Qentor(new Dictionary<string, string>(), ["sim-report", .. shards, "--out", Path.Combine(folder.FullName, name + "-report"), "--merged", merged]);
                Assert.True(report.Code == 0, report.Error);
                // Compares the whole text, so line order, line breaks and the end of the file must
                // agree as well as the results.
                Assert.Equal(one.Output, File.ReadAllText(merged));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Merge_CountsARerunShardOnce_NamesMissingMatches_AndRefusesMixedRuns()
    {
        var folder = Directory.CreateTempSubdirectory("qentor-merge-");
        try
        {
            // Builds one result line in the sim's JSON form. The valid lines below keep seed =
            // match + 9, as one run would: match 1 has seed 10 and match 5 has seed 14.
            static string Line(int match, int seed, string winner = "Red")
                => $"{{\"match\":{match},\"seed\":{seed},\"level\":1,\"winner\":\"{winner}\",\"end\":\"time\",\"gameSeconds\":90,\"kills\":{{\"Red\":1,\"Blue\":0}}}}";
            string Write(string name, params string[] lines)
            {
                string path = Path.Combine(folder.FullName, name);
                File.WriteAllLines(path, lines);
                return path;
            }
            // Match 3 stands before match 1, so the sorted result below cannot come from file
            // order alone.
            string a = Write("a.jsonl", Line(3, 12), Line(1, 10));
            // Repeats match 3 word for word, as a shard that ran twice would, and ends in a blank
            // line that the merge has to skip.
            string again = Write("again.jsonl", Line(3, 12), "");
            string b = Write("b.jsonl", Line(5, 14));

            var (lines, missing) = SimMerge.Merge([a, again, b]);
            Assert.Equal([Line(1, 10), Line(3, 12), Line(5, 14)], lines);
            // Missing matches are the gaps up to the highest match found: 1, 3 and 5 leave out 2
            // and 4.
            Assert.Equal([2, 4], missing);

            // Both files clash with match 3 in the first file: one by its seed, the other by its
            // winner under the same seed.
            string otherSeed = Write("other-seed.jsonl", Line(3, 99));
            string otherResult = Write("other-result.jsonl", Line(3, 12, "Blue"));
            foreach (var (file, said) in new[] { (otherSeed, "seeds 12 and 99"), (otherResult, "different results") })
            {
                var e = Assert.Throws<ArgumentException>(() => SimMerge.Merge([a, file]));
                Assert.Contains(said, e.Message, StringComparison.Ordinal);
                // The message points at the clashing file and its line, counted from 1.
                Assert.Contains(file + ":1", e.Message, StringComparison.Ordinal);
            }

            // Merging into one of its own inputs reads it whole first.
            var notes = new StringWriter();
            // The result is the number of lines written. The output path is also the first input,
            // so opening it for writing before the reading is done would lose matches 1 and 3.
            Assert.Equal(3, SimMerge.Write([a, b], a, notes));
            Assert.Equal([Line(1, 10), Line(3, 12), Line(5, 14)], File.ReadAllLines(a));
            Assert.Contains("no file holds match 2, 4", notes.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Walks up from the test's output folder to the one that holds Qentor.slnx. Only that marker
    /// is looked for; a missing deploy file shows up when the caller uses the path.
    /// </summary>
    private static string Deploy(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Qentor.slnx")))
            {
                return Path.Combine(dir.FullName, "deploy", file);
            }
        }
        throw new InvalidOperationException("the repository's deploy folder is not above the tests");
    }

    [LinuxFact]
    public void SlurmArrayScript_RunAsLocalTasks_WritesShardsThatMergeIntoOneRun()
    {
        var folder = Directory.CreateTempSubdirectory("qentor-slurm-");
        try
        {
            var one = Qentor(new Dictionary<string, string>(), "sim", "--matches", "5", "--seed", "3", "--json", "--jobs", "1");
            Assert.True(one.Code == 0, one.Error);
            foreach (string id in new[] { "1", "2" })
            {
                // Standard output is not redirected, which leaves a single pipe to read and lets a
                // plain ReadToEnd do without blocking the script.
                var start = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(Deploy("sim-array.sbatch"));
                start.Environment["QENTOR"] = "dotnet " + typeof(Program).Assembly.Location;
                start.Environment["RESULTS"] = folder.FullName;
                start.Environment["MATCHES"] = "5";
                start.Environment["SEED"] = "3";
                start.Environment["TMPDIR"] = folder.FullName;
                // A null value leaves the variable out of the child's environment. An inherited
                // Kubernetes index beside the Slurm id would make auto refuse the shard.
                start.Environment[SimShard.KubernetesIndex] = null;
                start.Environment[SimShard.SlurmId] = id;
                start.Environment[SimShard.SlurmMin] = "1";
                start.Environment[SimShard.SlurmMax] = "2";
                start.Environment[SimShard.SlurmStep] = "1";
                start.Environment[SimShard.SlurmCount] = "2";
                using var task = Process.Start(start)!;
                string error = task.StandardError.ReadToEnd();
                Assert.True(task.WaitForExit(TimeSpan.FromMinutes(3)), "the task finishes");
                Assert.True(task.ExitCode == 0, error);
            }
            var shards = Directory.GetFiles(folder.FullName, "*.jsonl").Order(StringComparer.Ordinal).ToList();
            // The exact list also fails when the script leaves any other .jsonl file among the
            // results.
            Assert.Equal(["shard-1.jsonl", "shard-2.jsonl"], shards.Select(Path.GetFileName));
            // Merge returns lines without their breaks, so the output is brought to the same form.
            // Without TrimEnd the final line break would add an empty last entry.
            Assert.Equal(one.Output.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n'), SimMerge.Merge(shards).Lines);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The two numbers must agree because the indexes run from 0 to completions - 1. Five
    /// completions with auto/4 would give index 4, which is refused; three would leave shard 4
    /// unplayed.
    /// </summary>
    [Fact]
    public void IndexedJob_ShardCount_IsTheJobsCompletions()
    {
        string manifest = File.ReadAllText(Deploy("sim-indexed-job.yaml"));
        // Multiline lets ^ and $ match at each line, so completions has to stand on a line of its
        // own with a plain number.
        var completions = System.Text.RegularExpressions.Regex.Match(manifest, @"^\s*completions:\s*(\d+)\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);
        var shard = System.Text.RegularExpressions.Regex.Match(manifest, @"--shard auto/(\d+)");
        Assert.True(completions.Success && shard.Success, "the manifest sets completions and --shard auto/K");
        Assert.Equal(completions.Groups[1].Value, shard.Groups[1].Value);
        Assert.Contains("completionMode: Indexed", manifest, StringComparison.Ordinal);
    }
}
