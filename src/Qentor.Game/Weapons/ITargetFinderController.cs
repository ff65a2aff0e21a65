namespace Qentor;

/// <summary>Finds the enemy the user is roughly looking at and keeps it as the current target.</summary>
public interface ITargetFinderController
{
    event Action<TargetData> OnChangeTarget;

    TargetData CurrentTarget { get; }
}
