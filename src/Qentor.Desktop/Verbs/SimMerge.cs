using Qentor.Desktop.Output;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// The result lines of a run's shards as one file, in match order, each line exactly as its shard
/// wrote it: the same bytes one process playing the whole run prints. A match met twice with the
/// same line counts once (a shard run again); met with another seed or another result, the files
/// come from different runs or builds, and merging them would mix two sweeps, so that is an error.
/// </summary>
internal static class SimMerge
{
    /// <summary>The merged lines, and the match numbers below the largest that no file holds.</summary>
    public static (List<string> Lines, List<int> Missing) Merge(IEnumerable<string> files)
    {
        var byMatch = new SortedDictionary<int, (string Line, int Seed, string Where)>();
        foreach (var (line, where, record) in SimReport.ResultLines(files))
        {
            if (!byMatch.TryGetValue(record.Match, out var met))
            {
                byMatch[record.Match] = (line, record.Seed, where);
            }
            else if (met.Seed != record.Seed || met.Line != line)
            {
                string how = met.Seed != record.Seed ? $"seeds {met.Seed} and {record.Seed}" : "different results";
                throw new ArgumentException($"sim-report: match {record.Match} has {how} in {met.Where} and {where}: the files come from different runs (another --seed, --level or build); merge each run on its own.");
            }
        }
        if (byMatch.Count == 0)
        {
            throw new ArgumentException("sim-report: the files hold no results; write them with qentor sim --json.");
        }
        var missing = new List<int>();
        int expected = 1;
        foreach (int match in byMatch.Keys)
        {
            for (; expected < match; expected++)
            {
                missing.Add(expected);
            }
            expected = match + 1;
        }
        return (byMatch.Values.Select(v => v.Line).ToList(), missing);
    }

    /// <summary>Merges <paramref name="files"/> into <paramref name="target"/> (written whole or not at all); a note names missing matches.</summary>
    public static int Write(IReadOnlyList<string> files, string target, TextWriter notes)
    {
        string full = OutputFile.CheckWritable(target, "--merged");
        // Everything is read before the file is written, so it may be one of the inputs.
        var (lines, missing) = Merge(files);
        CommandFileException.Guard("--merged", target, () => OutputFile.WriteAtomically(full, temp =>
        {
            File.WriteAllLines(temp, lines);
            return true;
        }));
        if (missing.Count > 0)
        {
            string shown = string.Join(", ", missing.Take(10)) + (missing.Count > 10 ? $" and {missing.Count - 10} more" : "");
            notes.WriteLine($"qentor sim-report: note: no file holds match {shown}; was a shard lost?");
        }
        return lines.Count;
    }
}
