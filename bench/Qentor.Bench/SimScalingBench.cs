using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Qentor.Bench;

/// <summary>
/// <c>sim-scaling [--matches N] [--jobs J] [--rounds R] [--qentor PATH]... </c>: plays the same run with
/// <c>--jobs 1</c> and <c>--jobs J</c>, alternated R times, and prints matches a second, the CPU
/// seconds a match took in all processes (which the machine's other load distorts less than the
/// wall clock), and the efficiency: matches a second at J over J times those at 1. Each row shows
/// the load the machine had before its two runs: J workers need J free cores, so other work on a
/// shared machine lowers the efficiency long before it moves the CPU figures. Beside the efficiency
/// of the whole run stands the steady one (the same ratio between the runs' 10th and 90th
/// percentile results, start-up and the last matches left out) and the time to the first result at
/// J: the two tell a fixed cost a run pays once from one every match pays. Each executable
/// named by <c>--qentor</c> (say, an earlier build and this one) is measured in the same rounds.
/// </summary>
internal static class SimScalingBench
{
    public static void Report(string[] args)
    {
        int matches = 400, jobs = 14, rounds = 3;
        var programs = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--matches": matches = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--qentor": programs.Add(Path.GetFullPath(value)); break;
                default: throw new ArgumentException($"sim-scaling: unknown option '{args[i]}'.");
            }
        }
        if (programs.Count == 0)
        {
            programs.Add(Path.Combine(AppContext.BaseDirectory, "qentor"));
        }
        string root = Directory.CreateTempSubdirectory("qentor-scaling-").FullName;
        // A data folder each: the content check's kept verdict names one build, so executables sharing
        // a folder would each find the other's verdict and check the content again on every run.
        var data = programs.Distinct().Select((p, i) => (Program: p, Folder: Path.Combine(root, i.ToString(CultureInfo.InvariantCulture))))
            .ToDictionary(x => x.Program, x => x.Folder);
        Console.WriteLine($"sim --matches {matches} --seed 1 --json, --jobs 1 against --jobs {jobs}, {rounds} alternated rounds; {Environment.ProcessorCount} cores; load {Load()}");
        // One short run each first: the first round would otherwise alone pay the content check (its
        // verdict is then kept in the data folder) and the reading of the executable from disk.
        foreach (var program in programs)
        {
            Run(program, 1, 1, data[program]);
        }
        var figures = programs.ToDictionary(p => p, _ => new List<(Figures One, Figures Many, string Load)>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var program in programs)
            {
                string load = Load();
                var one = Run(program, matches, 1, data[program]);
                var many = Run(program, matches, jobs, data[program]);
                figures[program].Add((one, many, load));
            }
        }
        foreach (var (program, runs) in figures)
        {
            Console.WriteLine(program);
            foreach (var (one, many, load) in runs)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  jobs 1 {one.Rate,6:0.0} matches/s {one.CpuSeconds * 1000,5:0} ms CPU a match | jobs {jobs} {many.Rate,6:0.0} matches/s {many.CpuSeconds * 1000,5:0} ms CPU a match"
                    + $" | efficiency {many.Rate / (jobs * one.Rate),4:0%}, steady {many.SteadyRate / (jobs * one.SteadyRate),4:0%}, first result at jobs {jobs} after {many.FirstResult:0.00} s | load {load}"));
            }
            double best = runs.Max(r => r.Many.Rate / (jobs * r.One.Rate));
            double median = Median(runs.Select(r => r.Many.Rate / (jobs * r.One.Rate)));
            double steady = Median(runs.Select(r => r.Many.SteadyRate / (jobs * r.One.SteadyRate)));
            double cpu = Median(runs.Select(r => r.Many.CpuSeconds / r.One.CpuSeconds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  efficiency median {median:0%}, best {best:0%}, steady median {steady:0%}; CPU a match at jobs {jobs} over jobs 1: median {cpu:0.00}x"));
        }
        Console.WriteLine($"load at the end {Load()}");
        Directory.Delete(root, recursive: true);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>One run: matches a second over the whole run and between its 10th and 90th percentile results, CPU seconds a match, seconds to the first result.</summary>
    private readonly record struct Figures(double Rate, double SteadyRate, double CpuSeconds, double FirstResult);

    private static Figures Run(string program, int matches, int jobs, string data)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "sim", "--matches", matches.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--json", "--jobs", jobs.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["QENTOR_LOG_FILE"] = "off";
        start.Environment["QENTOR_DATA_DIR"] = data;
        double cpuBefore = ChildrenCpu();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        // When each result came: sim prints them in match order as they are done.
        var arrivals = new List<double>(matches);
        while (process.StandardOutput.ReadLine() is not null)
        {
            arrivals.Add(clock.Elapsed.TotalSeconds);
        }
        process.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0 || arrivals.Count != matches)
        {
            throw new InvalidOperationException($"{program} sim --jobs {jobs} exited {process.ExitCode} after {arrivals.Count} of {matches} results: {error.Result}");
        }
        int from = matches / 10, to = matches * 9 / 10;
        double steady = to > from && arrivals[to] > arrivals[from] ? (to - from) / (arrivals[to] - arrivals[from]) : matches / wall;
        return new Figures(matches / wall, steady, (ChildrenCpu() - cpuBefore) / matches, arrivals[0]);
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, out Usage usage);

    // User and system time of every waited-for descendant: a sim and the workers it waited for.
    private static double ChildrenCpu()
    {
        if (!OperatingSystem.IsLinux() || GetUsage(-1, out var u) != 0)
        {
            return double.NaN;
        }
        return u.UserSeconds + u.SystemSeconds + (u.UserMicroseconds + u.SystemMicroseconds) / 1e6;
    }
}
