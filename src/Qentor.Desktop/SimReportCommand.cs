using System.CommandLine;

namespace Qentor.Desktop;

/// <summary><c>qentor sim-report FILES... --out DIR</c>: summary.md and PNG plots from the result lines of <c>qentor sim --json</c>.</summary>
internal static class SimReportCommand
{
    public static Command Build()
    {
        var files = new Argument<string[]>("files") { Description = "Files of sim --json result lines, from any shards.", Arity = ArgumentArity.OneOrMore };
        var output = new Option<string>("--out") { Description = "Folder for summary.md and the plots (made if missing).", Required = true };
        var merged = new Option<string?>("--merged") { Description = "Also write the files' result lines into this file as one run: in match order, each match once." };
        var command = new Command("sim-report", "Sum up simulated matches: summary.md and plots.") { files, output, merged };
        command.SetAction(r =>
        {
            if (r.GetValue(merged) is { } target)
            {
                int lines = SimMerge.Write(r.GetValue(files)!, target, Console.Error);
                Console.WriteLine($"{lines} matches merged into {target}");
            }
            string folder = Write(r.GetValue(files)!, r.GetValue(output)!, out int count);
            Console.WriteLine($"{count} matches summed up in {Path.Combine(folder, "summary.md")}");
            return 0;
        });
        return command;
    }

    /// <summary>Reads every file, then writes the plots and the summary; returns the folder's full path.</summary>
    public static string Write(IReadOnlyList<string> files, string folder, out int matches)
    {
        if (File.Exists(folder))
        {
            throw new ArgumentException($"--out must be a folder, but '{folder}' is a file.");
        }
        // Everything is read before anything is written, so a bad line leaves no half report.
        var records = SimReport.Read(files, out int duplicates);
        var plots = CommandFileException.Guard("--out", folder, () =>
        {
            Directory.CreateDirectory(folder);
            return SimReportPlots.Write(records, folder);
        });
        string summary = Path.Combine(folder, "summary.md");
        string text = SimReport.Summary(records, files, duplicates, plots);
        CommandFileException.Guard("--out", folder, () => OutputFile.WriteAtomically(Path.GetFullPath(summary), temp =>
        {
            File.WriteAllText(temp, text);
            return true;
        }));
        matches = records.Count;
        return Path.GetFullPath(folder);
    }
}
