using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>Why a match ended.</summary>
public enum MatchEndReason
{
    /// <summary>Neither rule: the match was finished by hand (the developer menu).</summary>
    Other,

    /// <summary>The timer ran out.</summary>
    Timer,

    /// <summary>A capture left the other team without checkpoints.</summary>
    LastCheckpoint,
}

/// <summary>One fighter's line on the scoreboard.</summary>
public readonly record struct FighterLine(string Name, TeamType Team, int Kills, int Deaths, bool IsUser);

/// <summary>What the result screen says beyond the stands: why the match ended and how the user did.</summary>
public sealed record MatchOutcome(MatchEndReason Reason, TeamType CapturingTeam, string? LastCheckpoint, int UserKills, int UserDeaths)
{
    /// <summary>The sentence under the result headline.</summary>
    public string ReasonText => Reason switch
    {
        MatchEndReason.Timer => "Time ran out",
        MatchEndReason.LastCheckpoint => $"{CapturingTeam} took the last checkpoint{(LastCheckpoint is null ? string.Empty : " (" + LastCheckpoint + ")")}",
        _ => "The match was ended",
    };
}

/// <summary>
/// Watches the match on the bus without taking part: deaths per fighter for the scoreboard, and at the
/// end why it ended and the user's own kills and deaths for the result screen (<see cref="LastOutcome"/>).
/// </summary>
public sealed class MatchSummary : MonoBehaviour
{
    private readonly Dictionary<Character, int> deaths = new();
    private int captureFrame = -1;
    private int endFrame = -1;
    private string? capturedPoint;
    private TimeSpan timerLastFrame = TimeSpan.MaxValue;
    private bool ended;

    /// <summary>How the last match that ended in this process ended, or null.</summary>
    public static MatchOutcome? LastOutcome { get; set; }

    public static MatchSummary? Current { get; private set; }

    /// <summary>Every fighter of the match, Blue first, each team by kills then fewer deaths.</summary>
    public IReadOnlyList<FighterLine> Lines()
    {
        var lines = new List<FighterLine>();
        if (GameController.Instance is not { } game)
        {
            return lines;
        }
        foreach (var c in game.Characters)
        {
            if (c == null)
            {
                continue;
            }
            var d = c.Data;
            lines.Add(new FighterLine(string.IsNullOrEmpty(d.Name) ? "?" : d.Name, d.Team, d.KillCount, deaths.GetValueOrDefault(c), d.IsUserPlayer));
        }
        return lines.OrderBy(l => l.Team == TeamType.Blue ? 0 : 1).ThenByDescending(l => l.Kills).ThenBy(l => l.Deaths).ToList();
    }

    protected override void OnEnable()
    {
        Current = this;
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnCaptured);
        MessagesSystem.AddListener<GameEndMessage>(OnEnd);
    }

    protected override void OnDisable()
    {
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnCaptured);
        MessagesSystem.RemoveListener<GameEndMessage>(OnEnd);
        // The scene closes after the controller has worked out the winner: one line a script or a
        // tester can read the match from.
        if (ended && LastOutcome is { } outcome)
        {
            Log.Info($"Match over: winner {GameState.winningTeamType}, user kills {outcome.UserKills}, user deaths {outcome.UserDeaths}, {outcome.ReasonText}");
            ended = false;
        }
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void LateUpdate()
    {
        if (GameController.Instance is { IsPlay: true } game)
        {
            timerLastFrame = game.Timer;
        }
    }

    private void OnKilled(object? sender, CharacterIsKilled msg) => deaths[msg.Victim] = deaths.GetValueOrDefault(msg.Victim) + 1;

    private void OnCaptured(object? sender, FinishCapturingCheckpointMessage msg)
    {
        captureFrame = Time.FrameCount;
        capturedPoint = Qentor.Ui.CheckpointButtons.ShortName(msg.CheckPoint);
        // The controller hears the capture first and ends the match inside it: name the checkpoint now.
        if (endFrame == captureFrame && LastOutcome is { Reason: MatchEndReason.LastCheckpoint } outcome)
        {
            LastOutcome = outcome with { LastCheckpoint = capturedPoint };
        }
    }

    private void OnEnd(object? sender, GameEndMessage msg)
    {
        // A win by capture leaves one team holding every checkpoint; the timer ends the match on a frame
        // that began with less time left than that frame took.
        var game = msg.Game;
        var winner = game.GetWinnerWhoCapturedAllPoints();
        var reason = winner != TeamType.Unknown ? MatchEndReason.LastCheckpoint
            : timerLastFrame <= Durations.FromSeconds(Time.DeltaTime) ? MatchEndReason.Timer
            : MatchEndReason.Other;
        endFrame = Time.FrameCount;
        var user = game.Player;
        LastOutcome = new MatchOutcome(reason, winner, reason == MatchEndReason.LastCheckpoint && captureFrame == endFrame ? capturedPoint : null,
            user?.Data.KillCount ?? 0, user is null ? 0 : deaths.GetValueOrDefault(user));
        ended = true;
    }
}
