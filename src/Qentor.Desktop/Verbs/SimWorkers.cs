using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// Plays a run's matches in worker processes (<c>qentor sim-worker</c>), handing each worker the
/// match it plays and the next one (one at a time near the end, so that long and short matches
/// even out), and prints the results in match order, exactly as one process would. The engine's
/// runtime is process-wide, which is why the matches run in processes rather than threads.
/// Workers are watched: one that dies or sends nothing for <see cref="SilenceLimit"/> is named with
/// its match, and the match is played once more on a fresh worker before the run gives up.
/// </summary>
internal static class SimWorkers
{
    /// <summary>Set to a number of seconds to watch workers more tightly than a minute (tests).</summary>
    public const string SilenceVariable = "QENTOR_SIM_SILENCE_SECONDS";

    /// <summary>How long a worker with a match may send no result before it counts as hung: a match takes well under a second.</summary>
    public static TimeSpan SilenceLimit
        => double.TryParse(Environment.GetEnvironmentVariable(SilenceVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0
            ? TimeSpan.FromSeconds(s)
            : TimeSpan.FromMinutes(1);

    // The runtime reads the number in hexadecimal: 0x1000 calls before a method is recompiled optimised.
    private const string CallCountVariable = "DOTNET_TC_CallCountThreshold";
    private const string WorkerCallCount = "1000";

    // A match is played at most this often: once, and once more on a fresh worker.
    private const int Attempts = 2;

    // A worker holds the match it plays and the next, so it never waits on this process between
    // matches (on a busy machine the hop took a few milliseconds of every match).
    private const int Held = 2;

    private sealed record Event(Slot Worker, Process Source, string? Line, bool Error);

    // One worker process and what it is doing; a slot gets a fresh process when its worker fails.
    private sealed class Slot(int index)
    {
        public int Index { get; } = index;
        public Process? Process;
        // The matches sent to the worker, in order: it plays the first and answers in this order.
        public readonly Queue<int> Assigned = new();
        public long LastHeard = Stopwatch.GetTimestamp();
        public bool Done;
    }

    /// <summary>A worker failed on the same match on every attempt.</summary>
    public sealed class WorkerFailedException(string message) : Exception(message);

    /// <summary>
    /// Plays the plan; returns 1 when any match logged a fault (each is named on <paramref name="progress"/>), else 0.
    /// <paramref name="check"/> runs the content check while the workers start, and gives the fingerprint
    /// of the content it found sound (null when it cannot tell), or <see cref="SimCommand.Refused"/>,
    /// when the run stops at once with 1; without it the check ran before, in this process.
    /// </summary>
    public static int Run(IReadOnlyList<SimCommand.PlannedMatch> plan, SimCommand.SimOptions options, int jobs, TextWriter output, TextWriter progress,
        Func<string?>? check = null)
    {
        int count = Math.Min(jobs, plan.Count);
        var events = new BlockingCollection<Event>();
        var slots = Enumerable.Range(0, count).Select(i => new Slot(i)).ToList();
        var meter = new SimProgress(plan.Count, progress);
        var results = new Dictionary<int, string>();
        var faults = new SortedDictionary<int, string>();
        var tries = new int[plan.Count];
        var pendingFault = new Dictionary<Slot, string>();
        int nextJob = 0, nextOut = 0, running = count;
        var silence = SilenceLimit;
        // This process checks the content once for the run: the workers need not, as long as it stays
        // the same. A worker's own start-up takes longer than the check, so they start first and take
        // its verdict as their first line.
        string? verdict = check is null ? SimWorkerCommand.VerdictLine(CheckCommand.SoundContent) : null;
        try
        {
            if (check is null)
            {
                StartAll(slots, options, verdict, events);
            }
            else
            {
                // Starting a worker takes a few milliseconds of this process each: they start on
                // another thread while this one checks.
                var starting = Task.Run(() => StartAll(slots, options, null, events));
                string? found;
                try
                {
                    found = check();
                }
                finally
                {
                    starting.GetAwaiter().GetResult();
                }
                if (found == SimCommand.Refused)
                {
                    return 1;
                }
                verdict = SimWorkerCommand.VerdictLine(found);
                foreach (var slot in slots)
                {
                    Send(slot.Process!, verdict);
                }
            }
            foreach (var slot in slots)
            {
                Assign(slot, nextJob++, plan, tries);
            }
            // Every worker has its first match before any gets the next.
            foreach (var slot in slots)
            {
                while (plan.Count - nextJob > count && slot.Assigned.Count < Held)
                {
                    Assign(slot, nextJob++, plan, tries);
                }
            }
            while (running > 0)
            {
                if (!events.TryTake(out var e, TimeSpan.FromSeconds(1)))
                {
                    foreach (var slot in slots)
                    {
                        if (slot.Assigned.Count > 0 && Stopwatch.GetElapsedTime(slot.LastHeard) > silence)
                        {
                            var hung = slot.Process!;
                            Stop(hung);
                            Retry(slot, $"sent nothing for {silence.TotalSeconds:0} s and was ended", plan, tries, options, verdict, events, meter, pendingFault);
                        }
                    }
                    continue;
                }
                var from = e.Worker;
                if (!ReferenceEquals(from.Process, e.Source))
                {
                    // A line from a worker already replaced.
                    continue;
                }
                if (e.Error)
                {
                    if (e.Line is not null)
                    {
                        meter.Interject(e.Line);
                    }
                    continue;
                }
                from.LastHeard = Stopwatch.GetTimestamp();
                if (e.Line is null)
                {
                    // A worker closed its output: it either finished its queue or failed.
                    if (from.Assigned.Count > 0)
                    {
                        Retry(from, HowItEnded(from.Process!), plan, tries, options, verdict, events, meter, pendingFault);
                        continue;
                    }
                    from.Done = true;
                    running--;
                    continue;
                }
                if (from.Assigned.Count == 0 || !SimWorkerCommand.TryDecode(e.Line, out char mark, out string text))
                {
                    Stop(from.Process!);
                    Retry(from, $"wrote {Shown(e.Line)}, which is no result", plan, tries, options, verdict, events, meter, pendingFault);
                    continue;
                }
                if (mark == SimWorkerCommand.FaultMark)
                {
                    pendingFault[from] = text;
                    continue;
                }
                int done = from.Assigned.Dequeue();
                if (pendingFault.Remove(from, out var fault))
                {
                    faults[done] = fault;
                }
                results[done] = text;
                meter.Done(1);
                while (results.Remove(nextOut, out var line))
                {
                    output.WriteLine(line);
                    nextOut++;
                }
                output.Flush();
                // The last matches go one at a time, to whichever worker frees up first.
                while (nextJob < plan.Count && from.Assigned.Count < (plan.Count - nextJob > count ? Held : 1))
                {
                    Assign(from, nextJob++, plan, tries);
                }
                if (from.Assigned.Count == 0)
                {
                    from.Process!.StandardInput.Close();
                }
            }
            meter.Finish();
            return SimCommand.ReportFaults(faults.Values, progress);
        }
        finally
        {
            foreach (var slot in slots)
            {
                if (slot.Process is { } p)
                {
                    Stop(p);
                    p.Dispose();
                }
            }
        }
    }

    private static void StartAll(List<Slot> slots, SimCommand.SimOptions options, string? verdict, BlockingCollection<Event> events)
    {
        foreach (var slot in slots)
        {
            Start(slot, options, verdict, events);
        }
    }

    private static void Assign(Slot slot, int job, IReadOnlyList<SimCommand.PlannedMatch> plan, int[] tries)
    {
        if (slot.Assigned.Count == 0)
        {
            slot.LastHeard = Stopwatch.GetTimestamp();
        }
        slot.Assigned.Enqueue(job);
        tries[job]++;
        var match = plan[job];
        Send(slot.Process!, string.Create(CultureInfo.InvariantCulture, $"{match.Number} {match.Seed}"));
    }

    private static void Send(Process worker, string line)
    {
        try
        {
            worker.StandardInput.WriteLine(line);
            worker.StandardInput.Flush();
        }
        catch (IOException)
        {
            // The worker is gone already; its closed output reports it.
        }
    }

    // The failed worker's match goes to a fresh worker in its slot, once; a second failure ends the run.
    // The matches it held after that one were never begun: they go to the fresh worker as they were.
    private static void Retry(Slot slot, string what, IReadOnlyList<SimCommand.PlannedMatch> plan, int[] tries, SimCommand.SimOptions options, string? verdict,
        BlockingCollection<Event> events, SimProgress meter, Dictionary<Slot, string> pendingFault)
    {
        int job = slot.Assigned.Dequeue();
        var waiting = slot.Assigned.ToList();
        slot.Assigned.Clear();
        var match = plan[job];
        string line = string.Create(CultureInfo.InvariantCulture, $"sim worker {slot.Index + 1} (process {slot.Process!.Id}) {what} during match {match.Number} (seed {match.Seed})");
        pendingFault.Remove(slot);
        var old = slot.Process;
        Stop(old);
        old.Dispose();
        slot.Process = null;
        if (tries[job] >= Attempts)
        {
            throw new WorkerFailedException(line + $"; it failed on every one of {Attempts} attempts, so the run stops.");
        }
        meter.Interject($"qentor sim: {line}; playing it again on a fresh worker.");
        Start(slot, options, verdict, events);
        Assign(slot, job, plan, tries);
        foreach (int next in waiting)
        {
            tries[next]--;
            Assign(slot, next, plan, tries);
        }
    }

    private static string HowItEnded(Process process)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            return "closed its output";
        }
        int code = process.ExitCode;
        // The runtime reports a process a signal ended as 128 plus the signal's number.
        return !OperatingSystem.IsWindows() && code > 128 && code < 128 + 65
            ? string.Create(CultureInfo.InvariantCulture, $"was killed by signal {code - 128}{SignalName(code - 128)}")
            : string.Create(CultureInfo.InvariantCulture, $"exited with code {code}");
    }

    private static string SignalName(int signal) => signal switch
    {
        1 => " (SIGHUP)",
        2 => " (SIGINT)",
        6 => " (SIGABRT)",
        9 => " (SIGKILL)",
        11 => " (SIGSEGV)",
        15 => " (SIGTERM)",
        _ => "",
    };

    private static string Shown(string line) => "'" + Terminal.Escape(line.Length > 80 ? line[..80] + "..." : line) + "'";

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
            p.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    // A worker is told the content's verdict on its first input line: at once when it is known (null while the check runs).
    private static void Start(Slot slot, SimCommand.SimOptions options, string? verdict, BlockingCollection<Event> events)
    {
        var start = SelfStart();
        start.ArgumentList.Add(SimWorkerCommand.Name);
        start.ArgumentList.Add(SimWorkerCommand.CheckedContent.Name);
        start.ArgumentList.Add(SimWorkerCommand.FromInput);
        if (options.Level is int level)
        {
            start.ArgumentList.Add("--level");
            start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        }
        if (options.Json)
        {
            start.ArgumentList.Add("--json");
        }
        start.ArgumentList.Add("--difficulty");
        start.ArgumentList.Add(options.Difficulty.ToString());
        if (options.Record is { } folder)
        {
            start.ArgumentList.Add("--record");
            start.ArgumentList.Add(folder);
        }
        // A worker plays a few dozen matches: promoting every method called 30 times to the optimising
        // tier spent about a quarter of its CPU recompiling code it barely ran; only the hot loops need it.
        if (Environment.GetEnvironmentVariable(CallCountVariable) is null)
        {
            start.Environment[CallCountVariable] = WorkerCallCount;
        }
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a sim worker");
        slot.Process = process;
        slot.LastHeard = Stopwatch.GetTimestamp();
        Pump(process, process.StandardOutput, slot, error: false, events);
        Pump(process, process.StandardError, slot, error: true, events);
        if (verdict is not null)
        {
            Send(process, verdict);
        }
    }

    private static void Pump(Process process, StreamReader reader, Slot slot, bool error, BlockingCollection<Event> events)
    {
        var thread = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = reader.ReadLine()) is not null)
                {
                    if (ReferenceEquals(slot.Process, process))
                    {
                        events.Add(new Event(slot, process, line, error));
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
            if (!error && ReferenceEquals(slot.Process, process))
            {
                events.Add(new Event(slot, process, null, false));
            }
        })
        { IsBackground = true, Name = $"sim worker {slot.Index} {(error ? "log" : "results")}" };
        thread.Start();
    }

    // This executable again: the apphost itself, or the dotnet host with our assembly.
    private static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this program is unknown");
        var start = new ProcessStartInfo(host);
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(SimWorkers).Assembly.Location);
        }
        return start;
    }
}
