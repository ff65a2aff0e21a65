/*
 * Builds the headless simulation verb and plays its matches one after another in this process. The
 * command's action checks the match count and the seed range, resolves the level and hands plain
 * values to Run. Run drives a single MatchRunner through the matches, while one FaultCounter,
 * attached to the log for the whole run, tells which of them went wrong. ToLine and ToJson each
 * turn a result into one output line; the JSON keys are the ones SimReport reads back.
 */
using System.CommandLine;
using System.Text.Json;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor sim</c>: plays whole matches with no window and prints one line (or one JSON object)
/// per match on standard output; progress goes to standard error so the output stays clean.
/// </summary>
internal static class SimCommand
{
    // About a week of game time at a minute and a half a match.
    private const int MaxMatches = 1_000_000;

    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "Matches to play.", DefaultValueFactory = _ => 1 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first match; match i uses seed + i.", DefaultValueFactory = _ => 1 };
        var level = new Option<string?>("--level") { Description = "The level, by the number the results print or by its name; random when absent." };
        var json = new Option<bool>("--json") { Description = "One JSON object per match instead of a line of text." };
        var record = new Option<string?>("--record") { Description = "Folder to keep a replay of each match in (named by match and seed)." };
        var command = new Command("sim", "Play whole matches headless and print each result.") { matches, seed, level, json, record };
        command.SetAction(r =>
        {
            // The count is checked before LastSeed is called, so the seed arithmetic only sees
            // counts from 1 to MaxMatches.
            int n = r.GetValue(matches);
            if (n < 1 || n > MaxMatches)
            {
                throw new ArgumentException($"--matches must be from 1 to {MaxMatches}, got {n}.");
            }
            int first = r.GetValue(seed);
            // Called only for its exception: the returned seed is dropped, and an overflowing
            // range stops the run before a match is played.
            LastSeed(first, n);
            // A null position means no level was asked for, and it is passed on to the runner as
            // null.
            int? position = r.GetValue(level) is { } text ? LevelChoice.Find(text) : null;
            return Run(n, first, position, r.GetValue(json), Console.Out, Console.Error, r.GetValue(record));
        });
        return command;
    }

    /// <summary>The seed of the last match; a run that would pass the largest integer seed is refused rather than wrapped.</summary>
    public static int LastSeed(int seed, int matches)
    {
        // Widened to long before adding, so the sum cannot wrap. Seed 2147483647 with one match
        // gives 2147483647 and passes; with two matches it gives 2147483648 and is refused.
        long last = (long)seed + matches - 1;
        if (last > int.MaxValue)
        {
            throw new ArgumentException($"--seed {seed} with --matches {matches} would need seeds up to {last}, past the largest seed {int.MaxValue}.");
        }
        return (int)last;
    }

    /// <summary>Plays the matches; 1 when any of them logged an error or an exception (each such match is named), else 0.</summary>
    public static int Run(int matches, int seed, int? level, bool json, TextWriter output, TextWriter progress, string? recordFolder = null)
    {
        if (recordFolder is not null)
        {
            Directory.CreateDirectory(recordFolder);
        }
        var runner = new MatchRunner();
        var faults = new FaultCounter();
        var faulty = new List<string>();
        Log.AddSink(faults);
        try
        {
            for (int i = 0; i < matches; i++)
            {
                // The counter is shared by the whole run, so it is cleared before each match;
                // otherwise one fault would mark every later match as faulty too.
                faults.Reset();
                // Match numbers start at 1 while the seed offset starts at 0: with --seed 5 the
                // third match is number 3 with seed 7. The recorder lives for one loop pass and is
                // disposed at its end, after the result is written.
                using var recorder = recordFolder is null ? null : ReplayFiles.ForSimMatch(recordFolder, i + 1, seed + i, level);
                runner.Recorder = recorder;
                var result = runner.Play(i + 1, seed + i, level);
                output.WriteLine(json ? ToJson(result) : ToLine(result));
                if (faults.Total > 0)
                {
                    faulty.Add($"match {i + 1} (seed {seed + i}) logged {faults.Errors} error(s) and {faults.Exceptions} exception(s); the first: {faults.First}");
                }
                if (matches > 1)
                {
                    // The carriage return moves back to the start of the line, so each count
                    // overwrites the one before it.
                    progress.Write($"\rmatch {i + 1}/{matches}");
                }
            }
        }
        finally
        {
            // Detached even when a match throws, so the counter does not stay attached to the log.
            Log.RemoveSink(faults);
        }
        if (matches > 1)
        {
            // Ends the progress line that was being overwritten, so the fault lines below start on
            // a line of their own.
            progress.WriteLine();
        }
        foreach (var line in faulty)
        {
            progress.WriteLine("qentor sim: " + line);
        }
        return faulty.Count == 0 ? 0 : 1;
    }

    public static string ToLine(MatchResult r)
    {
        string top = string.Join(", ", r.Top.Select(t => $"{t.Name} ({t.Team}) {t.Kills}"));
        return $"match {r.Match} seed {r.Seed} level {r.Level}: winner {r.Winner} by {r.End} after {r.GameSeconds:0.0}s; "
            + $"kills Red {r.Kills[TeamType.Red]} Blue {r.Kills[TeamType.Blue]}; captures {r.Captures}; "
            + $"user {r.UserKills} kills {r.UserDeaths} deaths {r.UserWalks} walks, blocked {r.UserBlockedShare:0.0%}; idle {r.IdleCharacters}; "
            + $"top: {(top.Length == 0 ? "none" : top)}";
    }

    public static string ToJson(MatchResult r)
    {
        // SimReport.Parse looks these keys up by name, so a rename has to be made there too. It
        // rejects a line without match, seed, level, winner, end, gameSeconds or kills. Winner is
        // written as text because the report compares it with "Blue" and "Red".
        var payload = new Dictionary<string, object>
        {
            ["match"] = r.Match,
            ["seed"] = r.Seed,
            ["level"] = r.Level,
            ["levelName"] = r.LevelName,
            ["winner"] = r.Winner.ToString(),
            ["end"] = r.End,
            ["gameSeconds"] = r.GameSeconds,
            ["kills"] = new Dictionary<string, int> { ["Red"] = r.Kills[TeamType.Red], ["Blue"] = r.Kills[TeamType.Blue] },
            ["captures"] = r.Captures,
            ["top"] = r.Top.Select(t => new Dictionary<string, object> { ["name"] = t.Name, ["team"] = t.Team.ToString(), ["kills"] = t.Kills }).ToList(),
            ["userKills"] = r.UserKills,
            ["userDeaths"] = r.UserDeaths,
            ["idleCharacters"] = r.IdleCharacters,
            ["userBlockedShare"] = r.UserBlockedShare,
            ["userWalks"] = r.UserWalks,
            ["characters"] = r.Characters.Select(c => new Dictionary<string, object> { ["name"] = c.Name, ["team"] = c.Team.ToString(), ["user"] = c.User, ["kills"] = c.Kills }).ToList(),
        };
        return JsonSerializer.Serialize(payload);
    }
}
