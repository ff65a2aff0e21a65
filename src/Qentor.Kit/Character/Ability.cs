namespace Qentor.Kit;

/// <summary>
/// Something a body can do that starts and stops: walking the navigation mesh, changing height,
/// aiming, using an item. Abilities belong to one <see cref="CharacterLocomotion"/>, which updates
/// the active ones every frame.
/// </summary>
public abstract class Ability
{
    /// <summary>The body the ability was added to; set by <see cref="CharacterLocomotion.AddAbility"/> before any handler runs.</summary>
    public CharacterLocomotion Locomotion { get; internal set; } = null!;

    /// <summary>True between a successful <see cref="StartAbility"/> and the next <see cref="StopAbility"/>; only active abilities are updated.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Starts the ability; false when it is already active or cannot start now.</summary>
    public bool StartAbility()
    {
        if (IsActive || !CanStart())
        {
            return false;
        }
        IsActive = true;
        OnStarted();
        return true;
    }

    /// <summary>Stops the ability; stopping an inactive one does nothing.</summary>
    public void StopAbility()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        OnStopped();
    }

    /// <summary>Called once when the locomotion is created, after every ability is attached.</summary>
    protected internal virtual void Initialize()
    {
    }

    protected virtual bool CanStart() => true;

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnStopped()
    {
    }

    /// <summary>Called every frame while active.</summary>
    protected internal virtual void Update(float deltaTime)
    {
    }
}
