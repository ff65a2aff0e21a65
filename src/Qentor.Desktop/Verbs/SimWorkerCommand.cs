using System.CommandLine;
using System.Globalization;
using System.Text.Json;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor sim-worker</c> (hidden): the worker process of <c>qentor sim --jobs N</c>. It reads
/// "NUMBER SEED" lines on standard input, plays each match and answers on standard output: a line
/// "!" plus a sentence when the match logged a fault, then "=" plus the result line as <c>sim</c>
/// formats it, each text as a JSON string, so that no name can break a line or forge one. Its log
/// goes to standard error for the parent to pass on. Input that is not such a line is one error, exit 1.
/// </summary>
internal static class SimWorkerCommand
{
    public const string Name = "sim-worker";
    public const char ResultMark = '=';
    public const char FaultMark = '!';

    /// <summary>The fingerprint of the content the parent found sound; a worker meeting the same content checks nothing again.</summary>
    public static readonly Option<string?> CheckedContent = new("--checked-content");

    /// <summary>The value of <see cref="CheckedContent"/> that says the fingerprint comes as the first line of standard input.</summary>
    public const string FromInput = "-";

    /// <summary>The first input line of a worker told <see cref="FromInput"/>: this word, then the fingerprint when the parent found one.</summary>
    public const string VerdictWord = "content";

    /// <summary>The verdict line for a worker: the fingerprint of the content the parent found sound, or none, when the worker checks for itself.</summary>
    internal static string VerdictLine(string? fingerprint) => fingerprint is null ? VerdictWord : VerdictWord + " " + fingerprint;

    /// <summary>
    /// The fingerprint a worker was given: the option's own value, or with <see cref="FromInput"/> the
    /// verdict line read from <paramref name="input"/> (null when it named none). False when the input
    /// ended first (the parent stopped the run); a line of any other form is an error naming it.
    /// </summary>
    internal static bool TryParentVerdict(string? option, TextReader input, out string? fingerprint)
    {
        fingerprint = option;
        if (option != FromInput)
        {
            return true;
        }
        fingerprint = null;
        string? line = input.ReadLine();
        if (line is null)
        {
            return false;
        }
        if (line == VerdictWord)
        {
            return true;
        }
        if (line.StartsWith(VerdictWord + " ", StringComparison.Ordinal) && line.Length > VerdictWord.Length + 1)
        {
            fingerprint = line[(VerdictWord.Length + 1)..];
            return true;
        }
        throw new ArgumentException($"{Name}: expected a line '{VerdictWord} [FINGERPRINT]' from the parent sim, got '{Terminal.Escape(line.Length > 80 ? line[..80] + "..." : line)}'.");
    }

    public static Command Build()
    {
        var level = new Option<int?>("--level");
        var json = new Option<bool>("--json");
        var record = new Option<string?>("--record");
        var difficulty = new Option<string?>("--difficulty");
        var command = new Command(Name, "Play the matches a parent sim hands over on standard input.") { level, json, record, difficulty, CheckedContent };
        command.Hidden = true;
        command.SetAction(r =>
        {
            var options = new SimCommand.SimOptions(r.GetValue(level), r.GetValue(json), SimCommand.RecordFolder(r.GetValue(record)), SimCommand.ParseDifficulty(r.GetValue(difficulty)));
            return Serve(Console.In, Console.Out, Console.Error, options);
        });
        return command;
    }

    internal static int Serve(TextReader input, TextWriter output, TextWriter error, SimCommand.SimOptions options)
    {
        using var player = new SimCommand.Player(options);
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                || number < 1)
            {
                error.WriteLine($"qentor {Name}: expected a line 'MATCH SEED' from the parent sim, got '{Terminal.Escape(line.Length > 80 ? line[..80] + "..." : line)}'.");
                return 1;
            }
            var (result, fault) = player.Play(new SimCommand.PlannedMatch(number, seed));
            if (fault is not null)
            {
                output.WriteLine(Encode(FaultMark, fault));
            }
            output.WriteLine(Encode(ResultMark, result));
            output.Flush();
        }
        return 0;
    }

    /// <summary>A mark and its text as one protocol line.</summary>
    internal static string Encode(char mark, string text) => mark + JsonSerializer.Serialize(text, SimJson.Default.String);

    /// <summary>Reads a protocol line; false for anything a worker does not write.</summary>
    internal static bool TryDecode(string line, out char mark, out string text)
    {
        mark = line.Length > 0 ? line[0] : '\0';
        text = "";
        if (mark is not (ResultMark or FaultMark) || line.Length < 3 || line[1] != '"')
        {
            return false;
        }
        try
        {
            text = JsonSerializer.Deserialize(line.AsSpan(1), SimJson.Default.String) ?? "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
