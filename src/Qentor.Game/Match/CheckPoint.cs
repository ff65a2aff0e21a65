/*
 * Tracks who holds one point and runs its capture as a per-frame coroutine. Awake sets the first
 * owner and indexes the child spots by team, which the queries depend on. Start launches
 * CaptureLogic, which recounts the occupants each frame and starts, advances or cancels the
 * countdown in capturingTime. Outcomes go out both as events on this instance and as messages on
 * the bus.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>
/// A place a team owns and the other can take. A lone occupant of another team captures it after
/// standing there for the capture time without interruption; a defender's presence, or the
/// capturer leaving, cancels the capture at once and loses its progress.
/// </summary>
public class CheckPoint : MonoBehaviour
{
    public TeamType defaultTeam;

    private readonly Dictionary<TeamType, TeamPoint> points = new();
    /// <summary>
    /// Scratch buffer that the queries and CaptureLogic refill before reading, which avoids a new
    /// list per frame. Its content lasts only until the next CollectOccupants on it.
    /// </summary>
    private readonly List<TeamPoint> occupants = new(2);

    // Remaining capture time; zero means no capture is running.
    private TimeSpan capturingTime;

    public event Action? OnResetCapturing;

    public event Action? OnFinishCapturing;

    public event Action? OnProcessCapturing;

    public TeamType CurrentTeam { get; set; }

    public IReadOnlyDictionary<TeamType, TeamPoint> Points => points;

    public bool IsCapturable => points.Count > 1;

    public bool IsCapturing => capturingTime != TimeSpan.Zero;

    /// <summary>
    /// Reads 1 when no capture runs, because the remaining time is then zero, so check IsCapturing
    /// first. With 7 s configured and 1.75 s left it gives 0.75.
    /// </summary>
    public float CapturingProgress => (float)(1.0 - capturingTime.TotalSeconds / GameSettings.Instance.TakeCheckPointTime.TotalSeconds);

    protected override void Awake()
    {
        CurrentTeam = defaultTeam;
        foreach (var point in GetComponentsInChildren<TeamPoint>())
        {
            // One spot per team means at most one occupant per team; CaptureLogic relies on this
            // to treat two occupants as a contested point.
            if (!points.TryAdd(point.Team, point))
            {
                throw new InvalidOperationException($"Checkpoint '{Name}' has two standing spots of team {point.Team}.");
            }
            point.Init(this);
        }
    }

    protected override void Start() => StartCoroutine(CaptureLogic());

    public TeamPoint? GetTeamPoint(TeamType team) => points.TryGetValue(team, out var p) ? p : null;

    public bool CanTake(TeamType team) => GetTeamPoint(team) is { } p && p.CanTake;

    /// <summary>
    /// Null both when the team has no spot here and when its spot cannot be taken.
    /// </summary>
    public TeamPoint? GetFreeTeamPoint(Character character) => GetTeamPoint(character.Team) is { CanTake: true } p ? p : null;

    /// <summary>The occupied spots, in spot order.</summary>
    public List<TeamPoint> GetOccupants()
    {
        // A fresh list, so the caller's result survives later queries that overwrite the shared
        // buffer.
        var result = new List<TeamPoint>(2);
        CollectOccupants(result);
        return result;
    }

    /// <summary>
    /// True only when the team owns the point, someone stands on it and none of the occupants is a
    /// defender; an empty point needs no defence.
    /// </summary>
    public bool RequireToBeDeffendedBy(TeamType team)
    {
        if (CurrentTeam != team)
        {
            return false;
        }
        CollectOccupants(occupants);
        if (occupants.Count == 0)
        {
            return false;
        }
        foreach (var o in occupants)
        {
            if (o.Character!.Team == team)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The first occupant not of <paramref name="team"/>; the caller makes sure there is one.</summary>
    public Character GetOccupantWhoIsEnemyTo(TeamType team)
    {
        CollectOccupants(occupants);
        foreach (var o in occupants)
        {
            if (o.Character!.Team != team)
            {
                return o.Character;
            }
        }
        throw new InvalidOperationException($"Checkpoint '{Name}' has no occupant hostile to {team}.");
    }

    public bool ContainsPlayer()
    {
        CollectOccupants(occupants);
        foreach (var o in occupants)
        {
            if (o.Character!.Data.IsUserPlayer)
            {
                return true;
            }
        }
        return false;
    }

    private void CollectOccupants(List<TeamPoint> into)
    {
        into.Clear();
        foreach (var p in points.Values)
        {
            // A spot can have a character that has not arrived yet; only one standing there counts
            // as an occupant.
            if (p.Character != null && p.IsCharacterAtPoint)
            {
                into.Add(p);
            }
        }
    }

    private IEnumerator CaptureLogic()
    {
        while (true)
        {
            // Leaving the loop is final: setting IsPlay again does not restart captures.
            if (!GameController.Instance.IsPlay)
            {
                Cancel();
                yield break;
            }
            CollectOccupants(occupants);
            var first = occupants.Count > 0 ? occupants[0].Character : null;
            if (occupants.Count == 0 && IsCapturing)
            {
                Cancel();
            }
            else if (occupants.Count == 1 && first!.Team != CurrentTeam)
            {
                if (IsCapturing)
                {
                    Advance(first);
                }
                else
                {
                    // The starting frame announces nothing and its frame time does not count.
                    capturingTime = GameSettings.Instance.TakeCheckPointTime;
                }
            }
            else if (IsCapturing)
            {
                Cancel();
            }
            yield return null;
        }
    }

    private void Advance(Character capturer)
    {
        // The last step may overshoot below zero, for example 0.01 s left minus a 0.02 s frame, so
        // the finish test uses "at most zero" and the reported progress can slightly pass 1.
        capturingTime -= Durations.FromSeconds(Time.DeltaTime);
        OnProcessCapturing?.Invoke();
        MessagesSystem.Send(this, new CheckPointIsBeingCaptured(this, occupants[0].Character!.Team, CapturingProgress));
        if (capturingTime <= TimeSpan.Zero)
        {
            Finish(capturer);
        }
    }

    private void Finish(Character capturer)
    {
        // Owner and countdown change before anyone is told: GameController counts points by
        // CurrentTeam when the message arrives, and Repaint must already see the capture as over.
        CurrentTeam = capturer.Team;
        capturingTime = TimeSpan.Zero;
        OnFinishCapturing?.Invoke();
        MessagesSystem.Send(this, new FinishCapturingCheckpointMessage(this, capturer));
    }

    private void Cancel()
    {
        // Keeps the reset event and message to captures that were really running, since the match
        // end calls this regardless.
        if (capturingTime == TimeSpan.Zero)
        {
            return;
        }
        capturingTime = TimeSpan.Zero;
        OnResetCapturing?.Invoke();
        MessagesSystem.Send(this, new CheckPointIsBeingCaptured(this, CurrentTeam, 1f));
    }
}
