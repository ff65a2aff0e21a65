using System.Collections;
using Qentor.Engine;

namespace Qentor.Game.Characters;

/// <summary>
/// Drives the navigation agent toward one position at a time and reports when a path exists and
/// when the position is reached. Arrival is the agent's own: it clears its path within its
/// stopping distance.
/// </summary>
public class NavAgentMove : MonoBehaviour
{
    private Character character = null!;
    private NavMeshAgent navAgent = null!;
    private Coroutine? move;
    private bool isPathCreated;

    /// <summary>Raised when a move ends at its position.</summary>
    public event Action? PointReached;

    /// <summary>Raised once per move, on the first frame on which the agent has a path.</summary>
    public event Action? PathCreated;

    public bool IsMove => move is not null;

    public NavMeshAgent Agent => navAgent;

    protected override void Awake()
    {
        character = GetComponent<Character>()!;
        navAgent = GetComponent<NavMeshAgent>()!;
    }

    public Coroutine MoveToPosition(Vector3 point)
    {
        var handle = StartCoroutine(MoveToPointCoroutine(point));
        // The routine's first step runs inside the call and may already have ended the move
        // (an agent that takes no destination); keeping its handle would mark a move that never ends.
        move = handle.IsDone ? null : handle;
        return handle;
    }

    /// <summary>False while the agent computes a path; otherwise true exactly when it has none.</summary>
    public bool IsInPosition() => !navAgent.PathPending && !navAgent.HasPath;

    public void ResetMove()
    {
        if (navAgent.IsOnNavMesh)
        {
            navAgent.ResetPath();
            navAgent.IsStopped = true;
        }
        StopAllCoroutines();
        move = null;
        isPathCreated = false;
    }

    /// <summary>Teleports the agent.</summary>
    public void Wrap(Vector3 pos) => navAgent.Warp(pos);

    public void SetSpeed(float newSpeed) => navAgent.Speed = newSpeed;

    private IEnumerator MoveToPointCoroutine(Vector3 position)
    {
        navAgent.SetDestination(position);
        navAgent.IsStopped = false;
        while (true)
        {
            if (IsInPosition())
            {
                navAgent.IsStopped = true;
                move = null;
                isPathCreated = false;
                PointReached?.Invoke();
                yield break;
            }
            if (navAgent.HasPath && !isPathCreated)
            {
                isPathCreated = true;
                PathCreated?.Invoke();
            }
            yield return null;
        }
    }
}
