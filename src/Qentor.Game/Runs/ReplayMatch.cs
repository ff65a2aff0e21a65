using System.Globalization;
using Qentor.Data;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Messages.Game;

namespace Qentor.Game.Runs;

/// <summary>How a headless replay went.</summary>
/// <param name="Summary">How the replayed match stood at its end, as <see cref="ReplayMatch.Summary"/> writes it.</param>
/// <param name="RecordedSummary">The summary the recording ended with; null for a recording cut short.</param>
/// <param name="DriftSecond">The first second whose state differed, or null when every hash matched.</param>
public sealed record ReplayOutcome(int Frames, int SecondsChecked, int? DriftSecond, string Summary, string? RecordedSummary)
{
    public bool SameResult => RecordedSummary is null || RecordedSummary == Summary;
}

/// <summary>
/// Starts a match the way a replay can start it again, and plays replays headless. A window's
/// match is recorded from <see cref="Begin"/>: a fresh run, the seed, the settings and the scene,
/// so the replay's <see cref="Begin"/> rebuilds the same start. Matches the autopilot played are
/// replayed through <see cref="MatchRunner"/>, which runs the autopilot again for its checkpoint
/// taps (they go to the character controller, not through input) while the input comes from the file.
/// </summary>
public static class ReplayMatch
{
    /// <summary>Host actions the window takes itself between frames (bits of <see cref="ReplayFrame.HostActions"/>).</summary>
    public const byte EscapeAction = 1, PauseAction = 2;

    private const string PlayerNameKey = "player.name";

    /// <summary>The header for a match about to start with the settings in force now.</summary>
    public static ReplayHeader Header(string build, int seed, string scene, bool autopilot, int level, bool withInterface)
    {
        var settings = ReplaySettings.Capture();
        settings[PlayerNameKey] = GameState.playerName ?? MatchRunner.DefaultUserName;
        return new ReplayHeader
        {
            Build = build,
            Seed = seed,
            Scene = scene,
            Level = level,
            Autopilot = autopilot,
            Interface = withInterface,
            RecordedAt = DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture),
            Settings = settings,
        };
    }

    /// <summary>A fresh run on <paramref name="clock"/> with the header's seed and the scene loaded; the host installs its input afterwards.</summary>
    public static void Begin(IClock clock, ReplayHeader header) => Begin(clock, header, static () => null, out _);

    /// <summary>As <see cref="Begin(IClock, ReplayHeader)"/>, with an autopilot made just before the scene loads, as <see cref="MatchRunner"/> makes it.</summary>
    /// <param name="hud">Whether the match gets its interface; null: as the recording had it. The interface only reads the match, so a replay shown with it stays the recorded match.</param>
    public static void Begin(IClock clock, ReplayHeader header, Func<UserAutopilot?> autopilot, out UserAutopilot? pilot, bool? hud = null)
    {
        Runtime.Reset(clock);
        Random.InitState(header.Seed);
        GameContent.Bootstrap();
        MatchRunner.RestoreBotNames(GameSettings.Instance);
        UAPreset.Instance.SelectedLevel = header.Level;
        GameState.winningTeamType = TeamType.Unknown;
        GameState.playerName = header.Settings.TryGetValue(PlayerNameKey, out var name) ? name : MatchRunner.DefaultUserName;
        if (!SceneManager.IsRegistered(header.Scene))
        {
            throw new ReplayFileException($"The replay starts in the scene '{header.Scene}', which this build does not have.");
        }
        pilot = autopilot();
        bool was = GameScenes.IncludeHud;
        GameScenes.IncludeHud = hud ?? header.Interface;
        GameScenes.HudAddedToReplay = GameScenes.IncludeHud && !header.Interface;
        try
        {
            SceneManager.LoadSceneImmediate(header.Scene);
        }
        finally
        {
            GameScenes.IncludeHud = was;
        }
    }

    /// <summary>Repeats the window's own actions recorded before a frame.</summary>
    public static void ApplyHostActions(byte actions)
    {
        if ((actions & EscapeAction) != 0)
        {
            if (Qentor.Ui.HowToPlayHint.CloseIfOpen())
            {
                // The card was on top: Escape closed only it.
            }
            else if (SettingsScreen.Current is { } open)
            {
                open.Close();
            }
            else
            {
                PauseMenu.Instance?.Toggle();
            }
        }
        if ((actions & PauseAction) != 0 && !Qentor.Ui.HowToPlayHint.IsOpen)
        {
            PauseMenu.Instance?.Toggle();
        }
    }

    /// <summary>How the match stands: the winner, each team's kills and the game time, in one line.</summary>
    public static string Summary() => Summary(GameController.IsAvailable ? GameController.Instance : null);

    /// <summary>
    /// As <see cref="Summary()"/>, with the kills of <paramref name="match"/>'s characters: a match that
    /// ended has been replaced by the result scene, so its controller is no longer the current one.
    /// </summary>
    public static string Summary(GameController? match)
    {
        int red = 0, blue = 0;
        if (match is not null)
        {
            foreach (var c in match.Characters)
            {
                if (c.Data.Team == TeamType.Red)
                {
                    red += c.Data.KillCount;
                }
                else if (c.Data.Team == TeamType.Blue)
                {
                    blue += c.Data.KillCount;
                }
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"winner {GameState.winningTeamType}; kills Red {red} Blue {blue}; game time {Time.TimeAsDouble:0.000} s; frame {Time.FrameCount}");
    }

    /// <summary>Plays a recording with no window, frame for frame, and says whether it stayed the recorded match.</summary>
    public static ReplayOutcome PlayHeadless(ReplayRecording recording)
    {
        try
        {
            using var session = new ReplaySession(recording);
            while (!session.Finished)
            {
                session.Step();
            }
            return session.Outcome();
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
