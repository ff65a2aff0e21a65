using System.CommandLine;
using System.Globalization;
using Qentor.Game.Content;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor sim-worker</c> (hidden): the worker process of <c>qentor sim --jobs N</c>. It reads
/// "NUMBER SEED" lines on standard input, plays each match and writes its result line, formatted as
/// <c>sim</c> formats it, on standard output; its log goes to standard error for the parent to pass on.
/// </summary>
internal static class SimWorkerCommand
{
    public const string Name = "sim-worker";

    public static Command Build()
    {
        var level = new Option<int?>("--level");
        var json = new Option<bool>("--json");
        var command = new Command(Name, "Play the matches a parent sim hands over on standard input.") { level, json };
        command.Hidden = true;
        command.SetAction(r =>
        {
            var options = new SimCommand.SimOptions(r.GetValue(level), r.GetValue(json));
            Serve(Console.In, Console.Out, options);
            return 0;
        });
        return command;
    }

    internal static void Serve(TextReader input, TextWriter output, SimCommand.SimOptions options)
    {
        var runner = new MatchRunner();
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            int number = int.Parse(parts[0], CultureInfo.InvariantCulture);
            int seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
            output.WriteLine(SimCommand.Format(runner.Play(number, seed, options.Level), options));
            output.Flush();
        }
    }
}
