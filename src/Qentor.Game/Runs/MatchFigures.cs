using System.Runtime.InteropServices;
using Qentor.Game.Characters;

namespace Qentor.Game.Runs;

/// <summary>
/// A level designer's figures of one match, sampled once per frame: which characters stood about
/// doing nothing, how long the user's checkpoint buttons all stayed busy, and how often the user
/// set off for a checkpoint.
/// </summary>
public sealed class MatchFigures
{
    /// <summary>Longer than this in a row alive, neither walking nor on a standing spot, makes a character idle.</summary>
    public const double IdleLimitSeconds = 20.0;

    private readonly Dictionary<Character, double> idleRun = new();
    private readonly HashSet<Character> idle = new();
    private CharacterController? user;
    private double userAlive;
    private double userBlocked;

    /// <summary>Characters that were idle for longer than <see cref="IdleLimitSeconds"/> at least once.</summary>
    public int IdleCharacters => idle.Count;

    /// <summary>Share of the user's alive time in which no capturable checkpoint had a free spot for the user; 0 when the user never lived.</summary>
    public double UserBlockedShare => userAlive > 0.0 ? userBlocked / userAlive : 0.0;

    /// <summary>Moves to a checkpoint the user started.</summary>
    public int UserWalks { get; private set; }

    /// <summary>Counts the frame that just ran, of <paramref name="seconds"/> game time.</summary>
    public void Sample(GameController game, double seconds)
    {
        Watch(game.Player);
        var characters = game.Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c == null)
            {
                continue;
            }
            var state = c.Controller.CurrentState;
            bool busy = c.IsDead || state is CharacterController.State.Die or CharacterController.State.MoveToPoint or CharacterController.State.HoldingPoint;
            // One look-up a character and frame: the run is read and written in place.
            ref double run = ref CollectionsMarshal.GetValueRefOrAddDefault(idleRun, c, out _);
            run = busy ? 0.0 : run + seconds;
            if (run > IdleLimitSeconds)
            {
                idle.Add(c);
            }
        }
        var player = game.Player;
        if (player != null && !player.IsDead && player.Controller.CurrentState != CharacterController.State.Die)
        {
            userAlive += seconds;
            if (!AnyFreeSpot(game, player))
            {
                userBlocked += seconds;
            }
        }
    }

    /// <summary>Stops listening to the user's character.</summary>
    public void Stop() => Watch(null);

    private static bool AnyFreeSpot(GameController game, Character player)
    {
        // Indexed: a foreach over the read-only list boxes its enumerator, every sampled frame.
        var checkpoints = game.Level.Checkpoints;
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var checkpoint = checkpoints[i];
            if (checkpoint != null && checkpoint.IsCapturable && checkpoint.GetFreeTeamPoint(player) is not null)
            {
                return true;
            }
        }
        return false;
    }

    private void Watch(Character? player)
    {
        var controller = player != null ? player.Controller : null;
        if (ReferenceEquals(controller, user))
        {
            return;
        }
        if (user != null)
        {
            user.StateChanged -= OnUserState;
        }
        user = controller;
        if (user != null)
        {
            user.StateChanged += OnUserState;
        }
    }

    private void OnUserState(CharacterController.State state)
    {
        if (state == CharacterController.State.MoveToPoint)
        {
            UserWalks++;
        }
    }
}
