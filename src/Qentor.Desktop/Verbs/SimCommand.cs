using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Qentor.Data;
using Qentor.Desktop.Output;
using Qentor.Engine;
using Qentor.Game.LevelFiles;
using Qentor.Game.Runs;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor sim</c>: plays whole matches with no window and prints one line (or one JSON object)
/// per match on standard output; progress goes to standard error so the output stays clean.
/// </summary>
internal static class SimCommand
{
    public const string Name = "sim";

    // About a week of game time at a minute and a half a match.
    private const int MaxMatches = 1_000_000;


    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "Matches to play.", DefaultValueFactory = _ => 1 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first match; match i uses seed + i.", DefaultValueFactory = _ => 1 };
        var level = new Option<string?>("--level") { Description = "The level, by the number the results print or by its name; random when absent." };
        var json = new Option<bool>("--json") { Description = "One JSON object per match instead of a line of text." };
        var jobs = new Option<int>("--jobs") { Description = "Worker processes that play the matches; the lines come out in match order all the same.", DefaultValueFactory = _ => Environment.ProcessorCount };
        var shard = new Option<string?>("--shard") { Description = "I/N: play only matches I, I+N, I+2N, ... (I from 1 to N), so that N machines share a run; auto (Slurm array) or auto/N (Kubernetes Indexed Job) takes I from the cluster." };
        var record = new Option<string?>("--record") { Description = "Folder to keep a replay of each match in (named by match and seed)." };
        var difficulty = new Option<string?>("--difficulty") { Description = "The bots' tuning: Recruit, Regular (the default) or Veteran; the player's setting plays no part." };
        var command = new Command(Name, "Play whole matches headless and print each result.") { matches, seed, level, json, jobs, shard, record, difficulty };
        command.SetAction(r =>
        {
            int n = r.GetValue(matches);
            if (n < 1 || n > MaxMatches)
            {
                throw new ArgumentException($"--matches must be from 1 to {MaxMatches}, got {n}.");
            }
            int workers = r.GetValue(jobs);
            if (workers < 1)
            {
                throw new ArgumentException($"--jobs must be 1 or more, got {workers}.");
            }
            // Each worker is a whole game process: more than the cores only costs memory and time.
            if (workers > Environment.ProcessorCount)
            {
                Console.Error.WriteLine($"qentor sim: --jobs {workers} is more than the {Environment.ProcessorCount} cores; playing on {Environment.ProcessorCount} workers.");
                workers = Environment.ProcessorCount;
            }
            int first = r.GetValue(seed);
            LastSeed(first, n);
            var plan = Plan(n, first, SimShard.Parse(r.GetValue(shard), Environment.GetEnvironmentVariable));
            int? position = r.GetValue(level) is { } text ? LevelChoice.Find(text) : null;
            var options = new SimOptions(position, r.GetValue(json), RecordFolder(r.GetValue(record)), ParseDifficulty(r.GetValue(difficulty)));
            // A crash test checks this process's own crash path, so it plays here.
            bool here = workers == 1 || plan.Count == 1 || r.GetValue(Shipping.CrashTest.Option) is not null;
            // The content check comes before the first match; workers start first and wait for its verdict.
            if (here)
            {
                return CheckCommand.Passes(Console.Error) ? Run(plan, options, Console.Out, Console.Error) : 1;
            }
            return SimWorkers.Run(plan, options, workers, Console.Out, Console.Error, () => CheckCommand.Passes(Console.Error) ? CheckCommand.SoundContent : Refused);
        });
        return command;
    }

    /// <summary>What a content check hands <see cref="SimWorkers.Run"/> when it found mistakes (any fingerprint otherwise, or null).</summary>
    internal const string Refused = "refused";

    /// <summary>What every match of a run shares; <see cref="Level"/> is a catalogue position.</summary>
    /// <param name="Record">The folder to keep each match's replay in, or null.</param>
    internal sealed record SimOptions(int? Level, bool Json, string? Record = null, Difficulty Difficulty = Difficulty.Regular);

    /// <summary>A difficulty by name (any case); Regular when absent, an error naming the text and the choices otherwise.</summary>
    internal static Difficulty ParseDifficulty(string? text)
        => text is null ? Difficulty.Regular
            : Enum.TryParse<Difficulty>(text, ignoreCase: true, out var d) && Enum.IsDefined(d) && !int.TryParse(text, out _)
                ? d
                : throw new ArgumentException($"--difficulty must be Recruit, Regular or Veteran, got '{text}'.");

    /// <summary>The full path of the replays folder, made when missing.</summary>
    internal static string? RecordFolder(string? folder)
    {
        if (folder is null)
        {
            return null;
        }
        string full = Path.GetFullPath(folder);
        CommandFileException.Guard("--record", folder, () => Directory.CreateDirectory(full));
        return full;
    }

    /// <summary>One match of a run: its number (from 1) and its seed.</summary>
    internal readonly record struct PlannedMatch(int Number, int Seed);

    /// <summary>The seed of the last match; a run that would pass the largest integer seed is refused rather than wrapped.</summary>
    public static int LastSeed(int seed, int matches)
    {
        long last = (long)seed + matches - 1;
        if (last > int.MaxValue)
        {
            throw new ArgumentException($"--seed {seed} with --matches {matches} would need seeds up to {last}, past the largest seed {int.MaxValue}.");
        }
        return (int)last;
    }

    /// <summary>Reads "I/N" with 1 &lt;= I &lt;= N; null means the whole run.</summary>
    internal static (int Index, int Count)? ParseShard(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n >= 1 && i >= 1 && i <= n)
        {
            return (i, n);
        }
        throw new ArgumentException($"--shard must look like 2/8 (shard 2 of 8, counted from 1), got '{text}'.");
    }

    /// <summary>The matches of the run, or of its shard, in order; a match keeps its number and seed whichever shard plays it.</summary>
    internal static List<PlannedMatch> Plan(int matches, int seed, (int Index, int Count)? shard)
    {
        var (index, count) = shard ?? (1, 1);
        var plan = new List<PlannedMatch>();
        for (int number = index; number <= matches; number += count)
        {
            plan.Add(new PlannedMatch(number, seed + number - 1));
        }
        return plan;
    }

    /// <summary>
    /// Plays the planned matches in this process, one after the other. Returns 1 when any of them
    /// logged an error or an exception (each such match is named), else 0.
    /// </summary>
    internal static int Run(IReadOnlyList<PlannedMatch> plan, SimOptions options, TextWriter output, TextWriter progress)
    {
        var player = new Player(options);
        var meter = new SimProgress(plan.Count, progress);
        var faulty = new List<string>();
        try
        {
            foreach (var match in plan)
            {
                var (line, fault) = player.Play(match);
                output.WriteLine(line);
                output.Flush();
                if (fault is not null)
                {
                    faulty.Add(fault);
                }
                meter.Done(1);
            }
        }
        finally
        {
            player.Dispose();
        }
        meter.Finish();
        return ReportFaults(faulty, progress);
    }

    internal static int ReportFaults(IEnumerable<string> faulty, TextWriter progress)
    {
        int count = 0;
        foreach (var line in faulty)
        {
            progress.WriteLine("qentor sim: " + line);
            count++;
        }
        return count == 0 ? 0 : 1;
    }

    /// <summary>Plays matches one at a time and tells which of them logged a fault; used by sim and by its workers.</summary>
    internal sealed class Player : IDisposable
    {
        private readonly MatchRunner runner = new();
        private readonly FaultCounter faults = new();
        private readonly SimOptions options;

        public Player(SimOptions options)
        {
            this.options = options;
            BotDifficulty.Chosen = options.Difficulty;
            Log.AddSink(faults);
        }

        /// <summary>The match's result line, and a sentence naming its faults when it logged any.</summary>
        public (string Line, string? Fault) Play(PlannedMatch match)
        {
            faults.Reset();
            using var recorder = options.Record is { } folder ? ReplayFiles.ForSimMatch(folder, match.Number, match.Seed, options.Level) : null;
            runner.Recorder = recorder;
            string line = Format(runner.Play(match.Number, match.Seed, options.Level), options);
            string? fault = faults.Total > 0
                ? $"match {match.Number} (seed {match.Seed}) logged {faults.Errors} error(s) and {faults.Exceptions} exception(s); the first: {faults.First}"
                : null;
            return (line, fault);
        }

        public void Dispose() => Log.RemoveSink(faults);
    }

    internal static string Format(MatchResult result, SimOptions options) => options.Json ? ToJson(result) : ToLine(result);

    public static string ToLine(MatchResult r)
    {
        // One match is one line: a name never breaks it.
        string top = string.Join(", ", r.Top.Select(t => $"{Terminal.Escape(t.Name)} ({t.Team}) {t.Kills}"));
        return $"match {r.Match} seed {r.Seed} level {r.Level}: winner {r.Winner} by {r.End} after {r.GameSeconds:0.0}s; "
            + $"kills Red {r.Kills[TeamType.Red]} Blue {r.Kills[TeamType.Blue]}; captures {r.Captures}; "
            + $"user {r.UserKills} kills {r.UserDeaths} deaths {r.UserWalks} walks, blocked {r.UserBlockedShare:0.0%}; idle {r.IdleCharacters}; "
            + $"top: {(top.Length == 0 ? "none" : top)}";
    }

    public static string ToJson(MatchResult r)
    {
        // Written field by field rather than through a dictionary of objects: the serializer compiled
        // a converter for each kind of value at every worker's first result. Same text, same escapes.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("match", r.Match);
            json.WriteNumber("seed", r.Seed);
            json.WriteNumber("level", r.Level);
            json.WriteString("levelName", r.LevelName);
            json.WriteString("winner", r.Winner.ToString());
            json.WriteString("end", r.End);
            json.WriteNumber("gameSeconds", r.GameSeconds);
            json.WriteStartObject("kills");
            json.WriteNumber("Red", r.Kills[TeamType.Red]);
            json.WriteNumber("Blue", r.Kills[TeamType.Blue]);
            json.WriteEndObject();
            json.WriteNumber("captures", r.Captures);
            json.WriteStartArray("top");
            foreach (var t in r.Top)
            {
                json.WriteStartObject();
                json.WriteString("name", t.Name);
                json.WriteString("team", t.Team.ToString());
                json.WriteNumber("kills", t.Kills);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("userKills", r.UserKills);
            json.WriteNumber("userDeaths", r.UserDeaths);
            json.WriteNumber("idleCharacters", r.IdleCharacters);
            json.WriteNumber("userBlockedShare", r.UserBlockedShare);
            json.WriteNumber("userWalks", r.UserWalks);
            json.WriteStartArray("characters");
            foreach (var c in r.Characters)
            {
                json.WriteStartObject();
                json.WriteString("name", c.Name);
                json.WriteString("team", c.Team.ToString());
                json.WriteBoolean("user", c.User);
                json.WriteNumber("kills", c.Kills);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
