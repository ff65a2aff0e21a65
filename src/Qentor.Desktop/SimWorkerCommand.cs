using System.CommandLine;
using System.Globalization;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor sim-worker</c> (hidden): the worker process of <c>qentor sim --jobs N</c>. It reads
/// "NUMBER SEED" lines on standard input, plays each match and answers on standard output: a line
/// "!" plus a sentence when the match logged a fault, then "=" plus the result line as <c>sim</c>
/// formats it. Its log goes to standard error for the parent to pass on.
/// </summary>
internal static class SimWorkerCommand
{
    public const string Name = "sim-worker";
    public const char ResultMark = '=';
    public const char FaultMark = '!';

    public static Command Build()
    {
        var level = new Option<int?>("--level");
        var json = new Option<bool>("--json");
        var record = new Option<string?>("--record");
        var difficulty = new Option<string?>("--difficulty");
        var command = new Command(Name, "Play the matches a parent sim hands over on standard input.") { level, json, record, difficulty };
        command.Hidden = true;
        command.SetAction(r =>
        {
            var options = new SimCommand.SimOptions(r.GetValue(level), r.GetValue(json), SimCommand.RecordFolder(r.GetValue(record)), SimCommand.ParseDifficulty(r.GetValue(difficulty)));
            Serve(Console.In, Console.Out, options);
            return 0;
        });
        return command;
    }

    internal static void Serve(TextReader input, TextWriter output, SimCommand.SimOptions options)
    {
        using var player = new SimCommand.Player(options);
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            var match = new SimCommand.PlannedMatch(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            var (result, fault) = player.Play(match);
            if (fault is not null)
            {
                output.WriteLine(FaultMark + fault);
            }
            output.WriteLine(ResultMark + result);
            output.Flush();
        }
    }
}
