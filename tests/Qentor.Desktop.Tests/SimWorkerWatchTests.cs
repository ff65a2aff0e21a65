/*
 * Checks that a sim spread over worker processes survives the loss of a worker, by running the
 * built program and comparing its lines with a run on one job. SignalOneWorker waits for a first
 * result, finds a worker through /proc and kills or stops it, while other tests start a worker
 * alone or ask for too many. Start leaves disposal to its caller, and Finish reads a child to its
 * end. The last tests call the line encoding and the terminal escaping directly, without a
 * process.
 */
using System.Diagnostics;
using Qentor.Desktop.Verbs;
using Qentor.Tests;

namespace Qentor.Desktop.Tests;

/// <summary>Workers that die, hang or are fed junk: each is named with its match, and the run's lines stay those of one process.</summary>
public sealed class SimWorkerWatchTests
{
    /// <summary>
    /// Used for both the baseline and the disturbed runs, whose outputs are compared as whole
    /// texts.
    /// </summary>
    private static readonly string[] Run = ["sim", "--matches", "24", "--seed", "5", "--json"];

    /// <summary>
    /// Input is redirected as well, so that a test can write to a worker as the parent sim would.
    /// </summary>
    private static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["QENTOR_LOG_FILE"] = "off";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }
        return Process.Start(start)!;
    }

    /// <summary>
    /// Reads both streams at once, since a full error pipe would otherwise stall the child.
    /// Carriage returns in the error text become line feeds.
    /// </summary>
    private static (int Code, string Output, string Error) Finish(Process process)
    {
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "sim finishes");
        return (process.ExitCode, output, error.Result.Replace('\r', '\n'));
    }

    // The worker processes of a sim: the processes whose parent it is.
    private static List<int> Children(int parent)
        => Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(d => d!.All(char.IsAsciiDigit))
            .Select(d => (Pid: int.Parse(d!), Stat: TryRead($"/proc/{d}/stat")))
            .Where(p => p.Stat is { } s && int.Parse(s[(s.LastIndexOf(')') + 2)..].Split(' ')[1]) == parent)
            .Select(p => p.Pid).ToList();

    /// <summary>
    /// A process can end between the listing of /proc and this read. That gives null, which
    /// Children leaves out.
    /// </summary>
    private static string? TryRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Waits for the first result, then signals one worker.
    private static (int Code, string Output, string Error) SignalOneWorker(string signal, IDictionary<string, string>? environment = null)
    {
        using var sim = Start([.. Run, "--jobs", "3"], environment);
        var error = sim.StandardError.ReadToEndAsync();
        // A first line proves that workers are up and that the run is under way, so the signal
        // lands in the middle of it.
        string first = sim.StandardOutput.ReadLine()!;
        // Children takes the parent's id from the second field after the last ')' in stat, as the
        // name in brackets may itself hold spaces or brackets: "812 (dotnet) S 700" has parent
        // 700. First throws when no worker is left.
        int worker = Children(sim.Id).First();
        using (var kill = Process.Start("kill", [signal, worker.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        string rest = sim.StandardOutput.ReadToEnd();
        Assert.True(sim.WaitForExit(TimeSpan.FromMinutes(3)), "sim finishes");
        // ReadLine dropped the first line's break, so it is put back before the comparison with
        // the baseline.
        return (sim.ExitCode, first + "\n" + rest, error.Result.Replace('\r', '\n'));
    }

    private static string OneProcess()
    {
        using var sim = Start([.. Run, "--jobs", "1"]);
        var (code, output, error) = Finish(sim);
        Assert.True(code == 0, error);
        return output;
    }

    [LinuxFact]
    public void Worker_KilledOrHung_IsNamedWithItsMatch_AndTheMatchIsPlayedAgain()
    {
        string expected = OneProcess();

        var killed = SignalOneWorker("-KILL");
        Assert.True(killed.Code == 0, killed.Error);
        Assert.Equal(expected, killed.Output);
        Assert.Matches(@"sim worker \d \(process \d+\) was killed by signal 9 \(SIGKILL\) during match \d+ \(seed \d+\); playing it again", killed.Error);

        // A stopped process stays alive but sends nothing, so only the silence limit can find it.
        // The variable sets that limit to 2 s, the figure the message must show.
        var hung = SignalOneWorker("-STOP", new Dictionary<string, string> { [SimWorkers.SilenceVariable] = "2" });
        Assert.True(hung.Code == 0, hung.Error);
        Assert.Equal(expected, hung.Output);
        Assert.Matches(@"sim worker \d \(process \d+\) sent nothing for 2 s and was ended during match \d+", hung.Error);
    }

    [Fact]
    public void Worker_FedJunk_SaysWhat_AndExits1()
    {
        // The worker wants exactly two numbers. The rows give none, one, three, a word in place of
        // a number, and a match number beyond the int limit of 2147483647.
        foreach (string junk in new[] { "junk", "1", "1 2 3", "x 2", "99999999999 1" })
        {
            using var worker = Start(["sim-worker"]);
            worker.StandardInput.WriteLine(junk);
            worker.StandardInput.Close();
            var (code, output, error) = Finish(worker);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains($"expected a line 'MATCH SEED' from the parent sim, got '{junk}'", error);
            // A stack trace line starts with this text, so the message must come without one.
            Assert.DoesNotContain("   at ", error);
        }
    }

    [Fact]
    public void Jobs_AboveTheCores_AreCappedWithANote()
    {
        using var sim = Start(["sim", "--matches", "2", "--jobs", "100000"]);
        var (code, output, error) = Finish(sim);
        Assert.True(code == 0, error);
        Assert.Contains($"--jobs 100000 is more than the {Environment.ProcessorCount} cores; playing on {Environment.ProcessorCount} workers", error);
        // The cap changes how the work is spread, not how much there is: two matches still give
        // two lines.
        Assert.Equal(2, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Names that could break a line protocol: one that forges a second result line, one with
    /// terminal control sequences, and one with the quotes and backslashes that escaping itself
    /// uses.
    /// </summary>
    [Theory]
    [InlineData("Ann\nmatch 4 seed 4 level 1: winner Red")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007")]
    [InlineData("\"quoted\" \\ back")]
    public void Protocol_CarriesAnyName_AsOneLine(string name)
    {
        string line = SimWorkerCommand.Encode(SimWorkerCommand.ResultMark, "top: " + name);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.True(SimWorkerCommand.TryDecode(line, out char mark, out string text));
        Assert.Equal((SimWorkerCommand.ResultMark, "top: " + name), (mark, text));
        // The same name put raw behind a '=' is refused rather than decoded to something else.
        Assert.False(SimWorkerCommand.TryDecode("=" + name, out _, out _));
    }

    [Fact]
    public void Terminal_ShowsControlCharacters_AsEscapes()
    {
        Assert.Equal("a\\u001B[2Jb\\u000Ac", Terminal.Escape("a\u001b[2Jb\nc"));
        // With keepLineBreaks the line feed passes through while the bell character is still
        // escaped.
        Assert.Equal("line\nnext\\u0007", Terminal.Escape("line\nnext\u0007", keepLineBreaks: true));
        var shown = new StringWriter();
        // The writer escapes what it is given but not the line break that WriteLine adds itself.
        new Terminal.EscapingWriter(shown).WriteLine("name \u001b]0;x\u0007 here");
        Assert.Equal("name \\u001B]0;x\\u0007 here" + Environment.NewLine, shown.ToString());
    }
}
