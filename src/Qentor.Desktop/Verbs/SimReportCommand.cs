/*
 * Turns simulation result lines into either a Markdown report folder or a before-and-after
 * comparison on standard output. The command's validator makes the two modes exclude each other,
 * so the action can branch on the compare pair alone. In report mode an optional merge runs first,
 * then the files are read again, summed up and written as plots and summary. Parsing, statistics
 * and merging are left to SimReport and SimMerge, whose exceptions pass through here uncaught.
 */
using System.CommandLine;
using Qentor.Desktop.Output;

namespace Qentor.Desktop.Verbs;

/// <summary><c>qentor sim-report FILES... --out DIR</c>: summary.md and PNG plots from the result lines of <c>qentor sim --json</c>.</summary>
internal static class SimReportCommand
{
    public static Command Build()
    {
        // Zero files must parse, because --compare stands without them; the validator demands at
        // least one otherwise.
        var files = new Argument<string[]>("files") { Description = "Files of sim --json result lines, from any shards.", Arity = ArgumentArity.ZeroOrMore };
        var output = new Option<string>("--out") { Description = "Folder for summary.md and the plots (made if missing)." };
        var compare = new Option<string[]>("--compare")
        {
            Description = "Compare two runs instead: BEFORE.jsonl AFTER.jsonl; prints per level whether Blue's share or the match length moved beyond noise.",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
            HelpName = "BEFORE AFTER",
        };
        var merged = new Option<string?>("--merged") { Description = "Also write the files' result lines into this file as one run: in match order, each match once." };
        var command = new Command("sim-report", SimReportPlots.LeftOut is null ? "Sum up simulated matches: summary.md and plots; or compare two runs." : "Sum up simulated matches: summary.md (plots come from a build from the source); or compare two runs.") { files, output, compare, merged };
        command.Validators.Add(r =>
        {
            // Asks whether the option was given, not what it holds. For the files argument the
            // tokens are counted too, since a result without tokens means no file was named.
            bool comparing = r.GetResult(compare) is not null;
            if (comparing && (r.GetResult(files) is { Tokens.Count: > 0 } || r.GetResult(output) is not null || r.GetResult(merged) is not null))
            {
                r.AddError("--compare takes its two files alone: no other files, no --out and no --merged.");
            }
            else if (!comparing && (r.GetResult(files) is not { Tokens.Count: > 0 } || r.GetResult(output) is null))
            {
                r.AddError("sim-report needs the result files and --out DIR, or --compare BEFORE AFTER.");
            }
        });
        command.SetAction(r =>
        {
            // Matches an array of exactly two, so an absent --compare, null or empty, falls
            // through to the report.
            if (r.GetValue(compare) is [var before, var after])
            {
                // Write, not WriteLine: the Markdown already ends with a line break.
                Console.Write(Compare(before, after));
                return 0;
            }
            if (r.GetValue(merged) is { } target)
            {
                // Merging knows a match by its number alone, while the report also uses seed and
                // level. Match 1 of level 1 and match 1 of level 2 can share a report, but here
                // they throw, and no report is written.
                int lines = SimMerge.Write(r.GetValue(files)!, target, Console.Error);
                Console.WriteLine($"{lines} matches merged into {target}");
            }
            string folder = Write(r.GetValue(files)!, r.GetValue(output)!, out int count);
            Console.WriteLine($"{count} matches summed up in {Path.Combine(folder, "summary.md")}");
            if (SimReportPlots.LeftOut is { } leftOut)
            {
                Console.WriteLine(leftOut);
            }
            return 0;
        });
        return command;
    }

    /// <summary>The comparison of two runs' result files, as Markdown.</summary>
    public static string Compare(string before, string after)
        => SimReport.Compare(SimReport.Read([before], out _), SimReport.Read([after], out _), before, after);

    /// <summary>Reads every file, then writes the plots and the summary; returns the folder's full path.</summary>
    public static string Write(IReadOnlyList<string> files, string folder, out int matches)
    {
        if (File.Exists(folder))
        {
            throw new CommandFileException($"--out must be a folder, but '{folder}' is a file.");
        }
        // Everything is read before anything is written, so a bad line leaves no half report.
        var records = SimReport.Read(files, out int duplicates);
        // Plots come before the summary because its text links to the names returned here.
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
        // Counts distinct matches: 10 lines with 2 repeats give 8.
        matches = records.Count;
        return Path.GetFullPath(folder);
    }
}
