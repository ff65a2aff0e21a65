using BenchmarkDotNet.Running;

namespace Qentor.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*'</c>.
/// Each benchmark class measures our code beside a baseline taken in the same run.
/// <c>-- match-cost</c> prints only <see cref="MatchCostBench"/>'s per-level figures, in a minute;
/// <c>-- match-rays</c> what a seeded match's ray casts cost, through the flat arrays and through the tree.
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
