using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Messages.Game;

namespace Qentor.Game.Runs;

/// <summary>What one headless match came to.</summary>
public sealed record MatchResult(
    int Match,
    int Seed,
    int Level,
    string LevelName,
    TeamType Winner,
    string End,
    double GameSeconds,
    IReadOnlyDictionary<TeamType, int> Kills,
    int Captures,
    IReadOnlyList<(string Name, TeamType Team, int Kills)> Top,
    int UserKills,
    int UserDeaths,
    int IdleCharacters,
    double UserBlockedShare,
    int UserWalks,
    IReadOnlyList<(string Name, TeamType Team, bool User, int Kills)> Characters);

/// <summary>
/// Plays whole matches with no window on a fixed 60 Hz step. With the same seed a match plays out
/// the same way on the same build: the clock, the generator and the input are the only sources of change.
/// </summary>
public sealed class MatchRunner
{
    public const double Step = 1.0 / 60.0;

    /// <summary>The user's name in matches that did not start from the lobby.</summary>
    public const string DefaultUserName = "Player";

    // A match lasts its timer; this bounds a match that never ends (an infinite-time preset).
    private const int MaxFrames = 60 * 60 * 10;

    private readonly Dictionary<TeamType, int> kills = new();
    private int captures;
    private bool ended;
    private bool endedByCapture;
    private bool captureThisFrame;
    private int userKills;
    private int userDeaths;

    // The bot-name pool as loaded. The match shuffles it in place, so each match starts from this
    // order again: a seeded match then names its bots the same alone or after other matches.
    private static List<string>? loadedBotNames;

    /// <summary>Called once per frame while a match plays, for tools that watch it.</summary>
    public Action<int>? OnFrame { get; set; }

    /// <summary>
    /// Plays as if a window drew the match: drawing-only work is done (trails, particle motion,
    /// fades). Off by default: no window draws these matches, and the match cannot tell.
    /// </summary>
    public bool Drawn { get; init; }

    /// <summary>Records the next match played (then finished with its result and dropped); null records nothing.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>
    /// Plays one match. <paramref name="level"/> is a catalogue position, or null for a random level.
    /// With <paramref name="autopilot"/> the user's character is played by a <see cref="UserAutopilot"/>
    /// seeded from <paramref name="seed"/>; without it the user takes no input at all.
    /// </summary>
    public MatchResult Play(int match, int seed, int? level = null, bool autopilot = true)
    {
        var recorder = Recorder;
        Recorder = null;
        // No window draws these matches: drawing-only work is skipped (see Runtime.NothingDraws).
        bool before = Runtime.NothingDraws;
        Runtime.NothingDraws = !Drawn;
        try
        {
            return PlayHeadless(match, seed, level, autopilot, recorder);
        }
        finally
        {
            Runtime.NothingDraws = before;
        }
    }

    private MatchResult PlayHeadless(int match, int seed, int? level, bool autopilot, ReplayRecorder? recorder)
    {
        IClock clock = new FixedStepClock(Step);
        Runtime.Reset(recorder?.WrapClock(clock) ?? clock);
        Random.InitState(seed);
        // The screen outlives a reset, and the autopilot's finger and the aim depend on its size.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        GameContent.Bootstrap();
        RestoreBotNames(GameSettings.Instance);
        kills.Clear();
        foreach (var team in EnumUtils.Values<TeamType>())
        {
            kills[team] = 0;
        }
        captures = 0;
        ended = false;
        endedByCapture = false;
        userKills = 0;
        userDeaths = 0;
        UAPreset.Instance.SelectedLevel = level ?? -1;
        GameState.winningTeamType = TeamType.Unknown;
        // Nobody typed a name in a lobby here.
        GameState.playerName ??= DefaultUserName;
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnCaptured);
        MessagesSystem.AddListener<GameEndMessage>(OnEnded);
        using var pilot = autopilot ? new UserAutopilot(seed) : null;
        recorder?.WrapInstalledSources();
        var figures = new MatchFigures();
        try
        {
            bool hud = GameScenes.IncludeHud;
            GameScenes.IncludeHud = false;
            try
            {
                SceneManager.LoadSceneImmediate(GameScenes.Game);
            }
            finally
            {
                GameScenes.IncludeHud = hud;
            }
            Runtime.Tick();
            var controller = GameController.Instance;
            int levelNumber = controller.Level.levelNumber;
            string levelName = LevelName(controller.Level);
            figures.Sample(controller, 0.0);
            double start = Time.TimeAsDouble;
            int frames = 0;
            while (!ended && frames < MaxFrames)
            {
                captureThisFrame = false;
                pilot?.BeforeFrame();
                Runtime.Tick();
                if (!ended)
                {
                    figures.Sample(controller, Step);
                }
                OnFrame?.Invoke(frames);
                frames++;
            }
            double seconds = Time.TimeAsDouble - start;
            var winners = controller.Characters.Count(c => c.Data.Team == GameState.winningTeamType);
            var top = GameState.topPlayers.Take(Math.Min(GameState.TopPlayersCount, winners))
                .Select(d => (d.Name, d.Team, d.KillCount)).ToList();
            var everyone = controller.Characters.Select(c => (c.Data.Name, c.Data.Team, c.Data.IsUserPlayer, c.Data.KillCount)).ToList();
            var result = new MatchResult(match, seed, levelNumber, levelName, GameState.winningTeamType, !ended ? "unfinished" : endedByCapture ? "capture" : "timer",
                Math.Round(seconds, 3), new Dictionary<TeamType, int>(kills), captures, top, userKills, userDeaths,
                figures.IdleCharacters, Math.Round(figures.UserBlockedShare, 4), figures.UserWalks, everyone);
            recorder?.Finish(ReplayMatch.Summary(controller));
            return result;
        }
        finally
        {
            figures.Stop();
            MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
            MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnCaptured);
            MessagesSystem.RemoveListener<GameEndMessage>(OnEnded);
        }
    }

    internal static void RestoreBotNames(GameSettings settings)
    {
        if (loadedBotNames is null)
        {
            loadedBotNames = settings.botNames.ToList();
            return;
        }
        settings.botNames.Clear();
        settings.botNames.AddRange(loadedBotNames);
    }

    // The level root is named "Level - " and the level file's name.
    private static string LevelName(Level level)
    {
        const string prefix = "Level - ";
        string name = level.GameObject.Name;
        return name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (msg.Killer is { } killer)
        {
            kills[killer.Team]++;
            if (killer.Data.IsUserPlayer)
            {
                userKills++;
            }
        }
        if (msg.Victim.Data.IsUserPlayer)
        {
            userDeaths++;
        }
    }

    // The runner hears a capture before the controller does, so a match that a capture ends is
    // marked before its end message. The timer is counted down in whole milliseconds per frame and
    // runs out before its length in game seconds, so the game time cannot tell the two ends apart.
    private void OnCaptured(object? sender, FinishCapturingCheckpointMessage msg)
    {
        captures++;
        captureThisFrame = true;
    }

    private void OnEnded(object? sender, GameEndMessage msg)
    {
        ended = true;
        endedByCapture = captureThisFrame;
    }
}
