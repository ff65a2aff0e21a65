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
/// shared machine lowers the efficiency long before it moves the CPU figures. Each executable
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
        var figures = programs.ToDictionary(p => p, _ => new List<(double One, double Many, double CpuOne, double CpuMany, string Load)>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var program in programs)
            {
                string load = Load();
                var (wallOne, cpuOne) = Run(program, matches, 1, data[program]);
                var (wallMany, cpuMany) = Run(program, matches, jobs, data[program]);
                figures[program].Add((matches / wallOne, matches / wallMany, cpuOne / matches, cpuMany / matches, load));
            }
        }
        foreach (var (program, runs) in figures)
        {
            Console.WriteLine(program);
            foreach (var (one, many, cpuOne, cpuMany, load) in runs)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  jobs 1 {one,6:0.0} matches/s {cpuOne * 1000,5:0} ms CPU a match | jobs {jobs} {many,6:0.0} matches/s {cpuMany * 1000,5:0} ms CPU a match | efficiency {many / (jobs * one),4:0%} | load {load}"));
            }
            double best = runs.Max(r => r.Many / (jobs * r.One));
            double median = runs.Select(r => r.Many / (jobs * r.One)).Order().ElementAt(runs.Count / 2);
            double cpu = runs.Select(r => r.CpuMany / r.CpuOne).Order().ElementAt(runs.Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  efficiency median {median:0%}, best {best:0%}; CPU a match at jobs {jobs} over jobs 1: median {cpu:0.00}x"));
        }
        Console.WriteLine($"load at the end {Load()}");
        Directory.Delete(root, recursive: true);
    }

    private static (double Wall, double Cpu) Run(string program, int matches, int jobs, string data)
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
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} sim --jobs {jobs} exited {process.ExitCode}: {error.Result}");
        }
        return (wall, ChildrenCpu() - cpuBefore);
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
