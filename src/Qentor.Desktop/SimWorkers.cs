/*
 * Spreads a planned run over child processes of this same program and merges their answers. Start
 * launches a worker with two Pump threads, which turn its output and log lines into events on one
 * shared queue. The loop in Run is the queue's only consumer, so the bookkeeping of assignments,
 * results and faults needs no locks. A worker gets its next match only after answering the last
 * one, and its input is closed once the plan is used up, which makes it finish. The run ends when
 * every worker has closed its output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Qentor.Desktop;

/// <summary>
/// Plays a run's matches in worker processes (<c>qentor sim-worker</c>), handing each worker one
/// match at a time so that long and short matches even out, and prints the results in match
/// order, exactly as one process would. The engine's runtime is process-wide, which is why the
/// matches run in processes rather than threads.
/// </summary>
internal static class SimWorkers
{
    /// <summary>
    /// Worker is the index into the worker list. A null Line marks the end of that worker's
    /// standard output; Error tells that the line came from standard error.
    /// </summary>
    private sealed record Event(int Worker, string? Line, bool Error);

    /// <summary>Plays the plan; returns 1 when any match logged a fault (each is named on <paramref name="progress"/>), else 0.</summary>
    public static int Run(IReadOnlyList<SimCommand.PlannedMatch> plan, SimCommand.SimOptions options, int jobs, TextWriter output, TextWriter progress)
    {
        // Never more workers than matches, so the first round below has a match for each of them.
        int count = Math.Min(jobs, plan.Count);
        var events = new BlockingCollection<Event>();
        var workers = new List<Process>();
        var meter = new SimProgress(plan.Count, progress);
        var results = new Dictionary<int, string>();
        var faults = new SortedDictionary<int, string>();
        // Holds the plan index each worker is playing, or -1 once it has answered and has nothing
        // to do.
        var assigned = new int[count];
        int nextJob = 0, nextOut = 0, running = count;
        try
        {
            for (int w = 0; w < count; w++)
            {
                workers.Add(Start(w, options, events));
            }
            for (int w = 0; w < count; w++)
            {
                assigned[w] = nextJob;
                Send(workers[w], plan[nextJob++]);
            }
            // The latest log line from any worker, kept to give a reason if one stops early.
            string? lastError = null;
            while (running > 0)
            {
                var e = events.Take();
                if (e.Error)
                {
                    if (e.Line is not null)
                    {
                        lastError = e.Line;
                        meter.Interject(e.Line);
                    }
                    continue;
                }
                if (e.Line is null)
                {
                    // A worker closed its output: it either finished its queue or failed.
                    if (assigned[e.Worker] >= 0)
                    {
                        // The output ended while a match was still assigned, so its result can no
                        // longer arrive. The whole run fails rather than print a list with a gap.
                        throw new InvalidOperationException($"a sim worker stopped during match {plan[assigned[e.Worker]].Number}{(lastError is null ? "" : ": " + lastError)}");
                    }
                    running--;
                    continue;
                }
                if (e.Line.Length > 0 && e.Line[0] == SimWorkerCommand.FaultMark)
                {
                    // A fault line comes before the result of the same match, so the assignment is
                    // kept and the loop waits for the result. Keyed by plan index in a sorted
                    // dictionary, the faults are reported in match order whichever worker was
                    // faster.
                    faults[assigned[e.Worker]] = e.Line[1..];
                    continue;
                }
                if (e.Line.Length == 0 || e.Line[0] != SimWorkerCommand.ResultMark)
                {
                    throw new InvalidOperationException($"a sim worker wrote '{e.Line}', which is no result");
                }
                results[assigned[e.Worker]] = e.Line[1..];
                // Cleared before new work is chosen, so that a worker closing its output after its
                // last match counts as finished, not failed.
                assigned[e.Worker] = -1;
                meter.Done(1);
                // Results wait here until every earlier one is out. If index 1 arrives before
                // index 0, nothing is printed; when 0 arrives, both are written and nextOut
                // becomes 2.
                while (results.Remove(nextOut, out var line))
                {
                    output.WriteLine(line);
                    nextOut++;
                }
                output.Flush();
                if (nextJob < plan.Count)
                {
                    assigned[e.Worker] = nextJob;
                    Send(workers[e.Worker], plan[nextJob++]);
                }
                else
                {
                    // End of input is the worker's signal to leave its read loop; its output then
                    // closes and the null event lowers the running count.
                    workers[e.Worker].StandardInput.Close();
                }
            }
            meter.Finish();
            return SimCommand.ReportFaults(faults.Values, progress);
        }
        finally
        {
            foreach (var p in workers)
            {
                // Reached after a failure as well, when other workers may still be in the middle
                // of a match; they are stopped so none outlives the run.
                if (!p.HasExited)
                {
                    p.Kill();
                }
                p.WaitForExit();
                p.Dispose();
            }
        }
    }

    private static void Send(Process worker, SimCommand.PlannedMatch match)
    {
        worker.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{match.Number} {match.Seed}"));
        // Without the flush the line could stay in a buffer while the worker waits for it and this
        // side waits for the answer.
        worker.StandardInput.Flush();
    }

    private static Process Start(int index, SimCommand.SimOptions options, BlockingCollection<Event> events)
    {
        // The host's own arguments, if any, are already in the list, so the verb and its options
        // must be appended after them.
        var start = SelfStart();
        start.ArgumentList.Add(SimWorkerCommand.Name);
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
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Redirecting the streams requires starting the process directly, without the shell.
        start.UseShellExecute = false;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a sim worker");
        // Both streams are read at the same time, because a worker blocks once a pipe that nobody
        // empties is full.
        Pump(process.StandardOutput, index, error: false, events);
        Pump(process.StandardError, index, error: true, events);
        return process;
    }

    private static void Pump(StreamReader reader, int worker, bool error, BlockingCollection<Event> events)
    {
        var thread = new Thread(() =>
        {
            string? line;
            while ((line = reader.ReadLine()) is not null)
            {
                events.Add(new Event(worker, line, error));
            }
            // Only the output stream reports its end, so each worker lowers the running count
            // once.
            if (!error)
            {
                events.Add(new Event(worker, null, false));
            }
        }) { IsBackground = true, Name = $"sim worker {worker} {(error ? "log" : "results")}" };
        thread.Start();
    }

    // This executable again: the apphost itself, or the dotnet host with our assembly.
    private static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this program is unknown");
        var start = new ProcessStartInfo(host);
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // The dotnet host takes the assembly to run as its first argument; the program's own
            // arguments follow it.
            start.ArgumentList.Add(typeof(SimWorkers).Assembly.Location);
        }
        return start;
    }
}
