namespace Qentor;

/// <summary>Static cues too small for the bus.</summary>
public static class GameEventManager
{
    /// <summary>
    /// Raised when a bullet of the user's character hits an enemy it may damage, right after the
    /// damage is applied. Starts with one empty handler so raising it never meets an empty event.
    /// </summary>
    public static Action? onShootEnemy = delegate { };

    /// <summary>Raises <see cref="onShootEnemy"/>; safe even if every handler was removed.</summary>
    public static void RaiseShootEnemy() => onShootEnemy?.Invoke();
}
