namespace Qentor;

/// <summary>
/// The player's own look options: a sensitivity factor, an inverted vertical look and the view camera's
/// field of view. The window sets them from the player's settings; headless play and tests keep the
/// neutral values, so the game's tuning alone decides and seeded matches play out as before.
/// </summary>
public static class PlayerLookOptions
{
    /// <summary>Multiplies every look step; 1 leaves the tuning as it is.</summary>
    public static float Sensitivity { get; private set; } = 1f;

    /// <summary>A pointer moving up looks down.</summary>
    public static bool InvertY { get; private set; }

    /// <summary>The view camera's field of view in degrees, or null for the game's own.</summary>
    public static float? FieldOfView { get; private set; }

    /// <summary>Raised after <see cref="Set"/> so a live view camera takes the new field of view.</summary>
    public static event Action? Changed;

    public static void Set(float sensitivity, bool invertY, float? fieldOfView)
    {
        Sensitivity = float.IsFinite(sensitivity) && sensitivity > 0f ? sensitivity : 1f;
        InvertY = invertY;
        FieldOfView = fieldOfView;
        Changed?.Invoke();
    }

    public static void Clear() => Set(1f, false, null);
}
