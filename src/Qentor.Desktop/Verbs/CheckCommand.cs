using System.CommandLine;
using Qentor.Game.Content;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor check</c>: the content check alone, listing every mistake and warning; and the same
/// check as the gate every other verb passes before its first frame.
/// </summary>
internal static class CheckCommand
{
    public const string Name = "check";

    private const string WarningPrefix = "qentor: warning: ";

    public static Command Build()
    {
        var strict = new Option<bool>("--strict") { Description = "Treat every warning as a mistake (exit 1), as CI does for the shipped content." };
        var command = new Command(Name, "Check every settings asset, level and reference, and list every mistake and warning.") { strict };
        command.SetAction(r => Run(Console.Out, Console.Error, r.GetValue(strict)));
        return command;
    }

    public static int Run(TextWriter output, TextWriter errors, bool strict = false)
    {
        var report = ContentCheck.Check();
        ReportWarnings(report.Warnings, errors);
        if (report.Errors.Count > 0)
        {
            Report(report.Errors, errors);
            return 1;
        }
        if (strict && report.Warnings.Count > 0)
        {
            errors.WriteLine($"qentor: {Count(report.Warnings.Count, "warning")} in the content, refused by --strict (assets in {Qentor.Engine.SettingsAssets.Directory}).");
            return 1;
        }
        string noted = report.Warnings.Count > 0 ? $", {Count(report.Warnings.Count, "warning")}" : string.Empty;
        output.WriteLine($"content is sound: {report.Assets} settings assets, {report.Levels} levels{noted}.");
        return 0;
    }

    /// <summary>The fingerprint of the content this process's check found sound, for the workers it starts; null before a check or when it cannot be told.</summary>
    public static string? SoundContent { get; private set; }

    /// <summary>Where the verdict on sound content is kept between runs.</summary>
    public static string VerdictFile => Path.Combine(Qentor.Engine.UserData.IntendedDirectory, "cache", "content-check.json");

    /// <summary>
    /// True when the content has mistakes; they are listed on <paramref name="errors"/>, one a line.
    /// Warnings are listed there too unless <paramref name="warn"/> is false (a sim worker, whose parent already did).
    /// <paramref name="checkedContent"/> is the fingerprint of content a parent process found sound: when the
    /// content is still the same, nothing is checked again.
    /// </summary>
    public static bool Refuses(TextWriter errors, bool warn = true, string? checkedContent = null)
    {
        if (checkedContent is not null && ContentVerdict.TryFingerprint() == checkedContent)
        {
            return false;
        }
        var report = ContentVerdict.Check(VerdictFile, out _, out string? sound);
        SoundContent = sound;
        if (warn)
        {
            ReportWarnings(report.Warnings, errors);
        }
        if (report.Errors.Count == 0)
        {
            return false;
        }
        Report(report.Errors, errors);
        return true;
    }

    /// <summary>
    /// The gate before a headless run's first match: false when <see cref="Refuses"/> does; else true,
    /// and the start that follows need not check again what the check covered (the weapon list, the
    /// levels' placement). The window verbs keep their start as it is: building the weapons once
    /// there shows in what is drawn.
    /// </summary>
    public static bool Passes(TextWriter errors, bool warn = true, string? checkedContent = null)
    {
        if (Refuses(errors, warn, checkedContent))
        {
            return false;
        }
        GameContent.CheckedSound = true;
        return true;
    }

    private static void ReportWarnings(List<ContentProblem> warnings, TextWriter errors)
    {
        foreach (var w in warnings)
        {
            errors.WriteLine(WarningPrefix + w);
        }
    }

    private static void Report(List<ContentProblem> problems, TextWriter errors)
    {
        foreach (var p in problems)
        {
            errors.WriteLine("qentor: " + p);
        }
        errors.WriteLine($"qentor: {Count(problems.Count, "mistake")} in the content (assets in {Qentor.Engine.SettingsAssets.Directory}); nothing was started.");
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? string.Empty : "s")}";
}
