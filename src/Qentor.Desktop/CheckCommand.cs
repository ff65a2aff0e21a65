using System.CommandLine;
using Qentor.Game.Content;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor check</c>: the content check alone, listing every mistake; and the same check as the
/// gate every other verb passes before its first frame.
/// </summary>
internal static class CheckCommand
{
    public const string Name = "check";

    public static Command Build()
    {
        var command = new Command(Name, "Check every settings asset, level and reference, and list every mistake.");
        command.SetAction(_ => Run(Console.Out, Console.Error));
        return command;
    }

    public static int Run(TextWriter output, TextWriter errors)
    {
        var problems = ContentCheck.Run(out var counted);
        if (problems.Count == 0)
        {
            output.WriteLine($"content is sound: {counted.Assets} settings assets, {counted.Levels} levels.");
            return 0;
        }
        Report(problems, errors);
        return 1;
    }

    /// <summary>True when the content has mistakes; they are listed on <paramref name="errors"/>, one a line.</summary>
    public static bool Refuses(TextWriter errors)
    {
        var problems = ContentCheck.Run();
        if (problems.Count == 0)
        {
            return false;
        }
        Report(problems, errors);
        return true;
    }

    private static void Report(List<ContentProblem> problems, TextWriter errors)
    {
        foreach (var p in problems)
        {
            errors.WriteLine("qentor: " + p);
        }
        errors.WriteLine($"qentor: {problems.Count} mistake{(problems.Count == 1 ? string.Empty : "s")} in the content (assets in {Qentor.Engine.SettingsAssets.Directory}); nothing was started.");
    }
}
