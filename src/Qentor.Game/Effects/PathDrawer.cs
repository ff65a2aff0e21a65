/*
 * Listens for three messages while enabled and changes the line only for the user's own character,
 * looked up anew at each message. A move order redraws the line, reaching a point empties it, and
 * leaving a point empties it only if the character is dead.
 */
using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Game;

/// <summary>Shows the user's walking path as a line from the navigation agent's corners, cleared on arrival.</summary>
public class PathDrawer : MonoBehaviour
{
    private LineRenderer lineRenderer = null!;
    /// <summary>
    /// Reused between paths and only ever grown; entries past the latest corner count are left over
    /// from earlier paths.
    /// </summary>
    private Vector3[] corners = new Vector3[32];

    protected override void Awake() => lineRenderer = GetComponent<LineRenderer>()!;

    protected override void OnEnable()
    {
        MessagesSystem.AddListener<CharacterMovesToPoint>(OnMoveToPoint);
        MessagesSystem.AddListener<TeamPointLeavedMessage>(OnTeamPointLeavedMessage);
        MessagesSystem.AddListener<TeamPointReachedMessage>(OnTeamPointReachedMessage);
    }

    protected override void OnDisable()
    {
        MessagesSystem.RemoveListener<CharacterMovesToPoint>(OnMoveToPoint);
        MessagesSystem.RemoveListener<TeamPointLeavedMessage>(OnTeamPointLeavedMessage);
        MessagesSystem.RemoveListener<TeamPointReachedMessage>(OnTeamPointReachedMessage);
    }

    /// <summary>
    /// Null while no game controller is available, so a message about an actual character then
    /// matches nobody.
    /// </summary>
    private static Character? User => GameController.IsAvailable ? GameController.Instance.Player : null;

    private void OnMoveToPoint(object? sender, CharacterMovesToPoint message)
    {
        if (message.Character != User)
        {
            return;
        }
        var path = message.Character.Controller.Move.Agent.Path;
        // A path of 40 corners replaces the 32-entry array with one of 40.
        if (corners.Length < path.CornerCount)
        {
            corners = new Vector3[path.CornerCount];
        }
        int count = path.GetCornersNonAlloc(corners);
        // Passes only the corners just written, keeping a longer earlier path's tail out of the
        // line.
        lineRenderer.SetPositions(corners.AsSpan(0, count));
    }

    private void OnTeamPointReachedMessage(object? sender, TeamPointReachedMessage message)
    {
        if (message.Character == User)
        {
            lineRenderer.PositionCount = 0;
        }
    }

    private void OnTeamPointLeavedMessage(object? sender, TeamPointLeavedMessage message)
    {
        if (message.Character == User && message.Character.IsDead)
        {
            lineRenderer.PositionCount = 0;
        }
    }
}
