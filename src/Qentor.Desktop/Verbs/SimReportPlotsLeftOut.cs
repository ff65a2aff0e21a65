namespace Qentor.Desktop.Verbs;

/// <summary>The player's build of sim-report: the plotting libraries stay out of its download, so it writes summary.md alone.</summary>
internal static class SimReportPlots
{
    public static readonly string? LeftOut =
        "sim-report: plots are left out of the player's build; for them run sim-report from the source: dotnet run --project src/Qentor.Desktop -c Release -- sim-report FILES... --out DIR";

    public static List<string> Write(List<SimRecord> records, string folder) => [];
}
