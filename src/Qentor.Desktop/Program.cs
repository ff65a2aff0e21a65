using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;

namespace Qentor.Desktop;

/// <summary>Entry point of the <c>qentor</c> executable: play (default), shot and sim.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Shipping.WindowsConsole.AttachToParent();
        Terminal.GuardConsole();
        return Guarded(() =>
        {
            var parse = CommandFor(args).Parse(args);
            if (parse.Errors.Count > 0)
            {
                return UsageError(parse, Console.Error);
            }
            // Asking for the version or for help is no run of the game: it leaves the log files alone.
            // A sim worker logs to its parent, which keeps the run's one log file.
            // The window verbs run native graphics code: a child under the native crash guard plays them.
            if (parse.Action is not (Shipping.VersionAction or HelpAction) && Shipping.NativeCrashGuard.Wanted()
                && (parse.CommandResult.Command is RootCommand || parse.CommandResult.Command.Name is "shot" or ReplayCommand.Name
                    || parse.GetValue(Shipping.CrashTest.Option) == Shipping.CrashTest.Native)
                && Shipping.NativeCrashGuard.Run(args) is { } guarded)
            {
                return guarded;
            }
            if (parse.Action is not (Shipping.VersionAction or HelpAction) && parse.CommandResult.Command.Name != SimWorkerCommand.Name)
            {
                Shipping.GameLog.Start();
                Shipping.CrashReporter.Install();
                Shipping.CrashTest.Arm(parse.GetValue(Shipping.CrashTest.Option));
            }
            // Every verb that plays runs the content check before its first frame; help, the version and command-line errors do not need it.
            // A sim worker keeps quiet about warnings: its parent printed them once for the whole run, and passed on what it found sound.
            // A sim checks in its own action, so that its workers start beside the check.
            bool worker = parse.CommandResult.Command.Name == SimWorkerCommand.Name;
            if (parse.Errors.Count == 0 && parse.Action is { } action && action == parse.CommandResult.Command.Action
                && parse.CommandResult.Command.Name is not (CheckCommand.Name or SchemasCommand.Name or SimCommand.Name))
            {
                string? parentFound = null;
                if (worker && !SimWorkerCommand.TryParentVerdict(parse.GetValue(SimWorkerCommand.CheckedContent), Console.In, out parentFound))
                {
                    // The parent went away before its own check was done: it reports the run.
                    return 1;
                }
                if (worker ? !CheckCommand.Passes(Console.Error, warn: false, checkedContent: parentFound) : CheckCommand.Refuses(Console.Error))
                {
                    return 1;
                }
            }
            return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        });
    }

    /// <summary>A bad option or value: nothing ran.</summary>
    public const int UsageExit = 2;

    /// <summary>Bad content or a file the system refused.</summary>
    public const int FileExit = 1;

    /// <summary>
    /// Runs a verb and turns what escapes it into the exit: a bad option value is one line and exit
    /// 2; bad data or a refused file the user named, one line and exit 1; anything else, I/O faults
    /// deep in the game included, is a crash with a report (exit 70) once the reporter is installed.
    /// </summary>
    internal static int Guarded(Func<int> verb)
    {
        try
        {
            return verb();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("qentor: " + e.Message);
            return UsageExit;
        }
        catch (Exception e) when (e is Qentor.Game.LevelFiles.LevelFileException or AssetException or ReplayFileException or CommandFileException or SimWorkers.WorkerFailedException or NoDisplayException)
        {
            // Bad data or a file the user named that the system refused: say what and where, without a stack trace.
            Console.Error.WriteLine("qentor: " + e.Message);
            return FileExit;
        }
        catch (Exception e) when (Shipping.CrashReporter.Installed)
        {
            // A fault the window loop did not report itself (it shows its last screen first).
            Shipping.CrashReporter.Crash(e);
            return Shipping.CrashReporter.ExitCode;
        }
    }

    /// <summary>Each parse error on a line of its own, then where the usage is, instead of the whole help.</summary>
    internal static int UsageError(ParseResult parse, TextWriter error)
    {
        foreach (var e in parse.Errors)
        {
            error.WriteLine("qentor: " + e.Message);
        }
        var names = new List<string>();
        for (var c = parse.CommandResult; c is not null; c = c.Parent as System.CommandLine.Parsing.CommandResult)
        {
            names.Insert(0, c.Command.Name);
        }
        names[0] = "qentor";
        error.WriteLine($"Try '{string.Join(' ', names)} --help'.");
        return UsageExit;
    }

    /// <summary>Longest game time a shot plays: a day, already over a million frames.</summary>
    internal const double MaxShotSeconds = 86400;

    private const string Description = "Qentor: a first-person team shooter.";

    /// <summary>
    /// The command line a run parses. A sim and each of its workers build only their own verb under
    /// the root (its options and its words alike), since every worker of a run pays for the tree
    /// at its start; anything else gets the whole tree, which help and the usage errors name.
    /// </summary>
    internal static RootCommand CommandFor(string[] args) => args switch
    {
        [SimWorkerCommand.Name, ..] => RootWith(SimWorkerCommand.Build()),
        [SimCommand.Name, ..] => RootWith(SimCommand.Build()),
        _ => BuildCommand(),
    };

    private static RootCommand RootWith(Command verb)
    {
        var root = new RootCommand(Description) { Shipping.CrashTest.Option };
        root.Options.OfType<VersionOption>().Single().Action = new Shipping.VersionAction();
        root.Subcommands.Add(verb);
        CommandLineWords.Apply(root);
        return root;
    }

    internal static RootCommand BuildCommand()
    {
        var scene = SceneOption("Scene to run");
        scene.DefaultValueFactory = _ => Qentor.Game.Content.GameScenes.Game;
        // Play walks the player's road from the start screen; a level asked for starts its match at once.
        var playScene = SceneOption("Scene to start in (default: the start screen, or the match when --level is given)");
        var playLevel = new Option<string?>("--level") { Description = "The first match's level, by the number the results print or by its name; starts the match directly unless --scene says otherwise." };
        var size = new Option<string>("--size") { Description = "Window size as WIDTHxHEIGHT.", DefaultValueFactory = _ => "1280x720" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random generator.", DefaultValueFactory = _ => 1 };

        // No default from the preferences here: parsing reads no file, so --help and --version run whatever the preferences hold.
        var frameCap = new Option<int?>("--frame-cap") { Description = "Frames a second for this run; 0 for no cap (default: the player's setting, or the game's own rate when the player has set none)." };
        var msaa = new Option<bool>("--msaa") { Description = "Four-sample antialiasing (slower under software GL)." };
        var quality = QualityOption("Graphics quality for this run (Low, Medium, High); the player's setting when left out.");
        var record = new Option<string?>("--record") { Description = "Record the match into this replay file (play it with 'qentor replay FILE')." };
        var root = new RootCommand(Description) { playScene, playLevel, size, seed, frameCap, msaa, quality, record, Shipping.CrashTest.Option };
        root.Options.OfType<VersionOption>().Single().Action = new Shipping.VersionAction();
        root.SetAction(r =>
        {
            var (w, h) = ParseSize(r.GetValue(size)!);
            int cap = r.GetValue(frameCap) ?? UserSettings.FrameCap;
            if (cap < 0)
            {
                throw new ArgumentException($"--frame-cap must be 0 or more, got {cap}.");
            }
            var chosen = OptionalQuality(r.GetValue(quality));
            if (r.GetValue(record) is { } replay)
            {
                OutputFile.CheckWritable(replay, "--record");
            }
            int? level = r.GetValue(playLevel) is { } named ? Qentor.Game.LevelFiles.LevelChoice.Find(named) : null;
            string start = PlayScene(r.GetValue(playScene), level);
            return WindowHost.Play(new WindowOptions(w, h, start, r.GetValue(seed), FrameCap: cap, FrameCapGiven: r.GetValue(frameCap) is not null, Msaa: r.GetValue(msaa), Quality: chosen, Record: r.GetValue(record), Level: level));
        });

        var seconds = new Option<double>("--seconds") { Description = "Game seconds to play before the picture.", DefaultValueFactory = _ => 2.0 };
        var output = new Option<string>("--out") { Description = "PNG file to write.", Required = true };
        var still = new Option<bool>("--still") { Description = "The user takes no input (by default the autopilot plays the user)." };
        var shotLevel = new Option<string?>("--level") { Description = "The match's level, by the number the results print or by its name; random when absent." };
        var overview = new Option<bool>("--overview") { Description = "Draw the level alone as a plan from above (the first level unless --level names one): props, checkpoints A-E in their owner's colour, spawn zones by team, a metre grid and the axes; no match is played." };
        var shot = new Command("shot", "Play some game seconds in a window and save the last frame as a PNG.") { seconds, output, scene, size, seed, msaa, still, quality, shotLevel, overview };
        shot.SetAction(r =>
        {
            var (w, h) = ParseSize(r.GetValue(size)!);
            double s = r.GetValue(seconds);
            if (!(s >= 0 && s <= MaxShotSeconds))
            {
                throw new ArgumentException($"--seconds must be from 0 to {MaxShotSeconds} (a day of game time), got {s}.");
            }
            var chosen = OptionalQuality(r.GetValue(quality));
            OutputFile.CheckWritable(r.GetValue(output)!, "--out");
            int? chosenLevel = r.GetValue(shotLevel) is { } level ? Qentor.Game.LevelFiles.LevelChoice.Find(level) : null;
            var options = new WindowOptions(w, h, r.GetValue(scene)!, r.GetValue(seed), Msaa: r.GetValue(msaa), Autopilot: !r.GetValue(still), Quality: chosen, Level: chosenLevel);
            if (r.GetValue(overview))
            {
                ShotOverview.Shot(options, chosenLevel, r.GetValue(output)!);
                return 0;
            }
            WindowHost.Shot(options, s, r.GetValue(output)!);
            return 0;
        });
        root.Subcommands.Add(shot);
        root.Subcommands.Add(SimCommand.Build());
        root.Subcommands.Add(SimWorkerCommand.Build());
        root.Subcommands.Add(SimReportCommand.Build());
        root.Subcommands.Add(ReplayCommand.Build());
        root.Subcommands.Add(BenchFrameCommand.Build());
        root.Subcommands.Add(SoundsCommand.Build());
        root.Subcommands.Add(CheckCommand.Build());
        root.Subcommands.Add(BenchMemoryCommand.Build());
        root.Subcommands.Add(Shipping.IconCommand.Build());
        root.Subcommands.Add(SchemasCommand.Build());
        CommandLineWords.Apply(root);
        return root;
    }

    /// <summary>A --scene option that names every scene in its help and refuses any other while parsing, before a window opens.</summary>
    internal static Option<string> SceneOption(string description)
    {
        string names = string.Join(", ", Qentor.Game.Content.GameScenes.Names);
        var option = new Option<string>("--scene") { Description = $"{description}: {names}." };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !Qentor.Game.Content.GameScenes.Names.Contains(r.Tokens[^1].Value))
            {
                r.AddError($"--scene '{r.Tokens[^1].Value}' is no scene; the scenes are {names}.");
            }
        });
        return option;
    }

    /// <summary>Where play starts: the scene asked for, else the match when a level was chosen, else the start screen.</summary>
    internal static string PlayScene(string? scene, int? level)
        => scene ?? (level is null ? Qentor.Game.Menus.MenuScenes.Start : Qentor.Game.Content.GameScenes.Game);

    /// <summary>The --quality option: Low, Medium or High (any case).</summary>
    internal static Option<string> QualityOption(string description) => new("--quality") { Description = description };

    /// <summary>A quality level by name; anything else is an error naming the text and the choices.</summary>
    internal static GraphicsQuality ParseQuality(string text)
        => Enum.TryParse<GraphicsQuality>(text, ignoreCase: true, out var q) && Enum.IsDefined(q) && !int.TryParse(text, out _)
            ? q
            : throw new ArgumentException($"--quality must be Low, Medium or High, got '{text}'.");

    private static GraphicsQuality? OptionalQuality(string? text) => text is null ? null : ParseQuality(text);

    /// <summary>Largest side of a window or a picture: 8192 x 8192 is already a quarter of a gigabyte of pixels.</summary>
    internal const int MaxSide = 8192;

    /// <summary>Reads "WIDTHxHEIGHT"; a malformed, non-positive or oversized size is an error naming the text.</summary>
    internal static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w > 0 && h > 0)
        {
            return w <= MaxSide && h <= MaxSide
                ? (w, h)
                : throw new ArgumentException($"--size may be at most {MaxSide} pixels a side, got '{text}'.");
        }
        throw new ArgumentException($"--size must look like 1280x720, got '{text}'.");
    }
}
