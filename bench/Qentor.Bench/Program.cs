using BenchmarkDotNet.Running;

namespace Qentor.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*'</c>.
/// Each benchmark class measures our code beside a baseline taken in the same run.
/// <c>-- match-cost</c> prints only <see cref="MatchCostBench"/>'s per-level figures, in a minute;
/// <c>-- match-rays</c> what a seeded match's ray casts cost, through the flat arrays and through the tree.
/// <c>-- sim-scaling</c> compares <c>sim --jobs 1</c> with many workers (<see cref="SimScalingBench"/>).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["match-cost"])
        {
            MatchCostBench.Report();
            return;
        }
        if (args is ["match-rays"])
        {
            MatchCostBench.RayReport();
            return;
        }
        if (args is ["sim-scaling", .. var rest])
        {
            SimScalingBench.Report(rest);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
