using System.Runtime.CompilerServices;
using Qentor.Engine;

namespace Qentor;

/// <summary>
/// The player's own look options: a sensitivity factor, an inverted vertical look and the view camera's
/// field of view. The window has them follow the player's settings (<see cref="FollowUserSettings"/>);
/// headless play and tests keep the neutral values, so the game's tuning alone decides and seeded
/// matches play out as before. A replay puts back whichever the recorded match played with.
/// </summary>
public static class PlayerLookOptions
{
    /// <summary>Multiplies every look step; 1 leaves the tuning as it is.</summary>
    public static float Sensitivity { get; private set; } = 1f;

    /// <summary>A pointer moving up looks down.</summary>
    public static bool InvertY { get; private set; }

    /// <summary>The view camera's field of view in degrees, or null for the game's own.</summary>
    public static float? FieldOfView { get; private set; }

    // The options themselves are the window's and outlast a run; the handlers are the run's cameras.
    private static readonly RuntimeLocal<StrongBox<Action?>> ChangedPerRun = new(static () => new());

    /// <summary>
    /// Raised after <see cref="Set"/> so a live view camera takes the new field of view. Handlers
    /// belong to the current run: <see cref="Runtime.Reset"/> lets them all go.
    /// </summary>
    public static event Action? Changed
    {
        add => ChangedPerRun.Value.Value += value;
        remove => ChangedPerRun.Value.Value -= value;
    }

    /// <summary>How many handlers the current run holds.</summary>
    internal static int ChangedHandlerCount => ChangedPerRun.Value.Value?.GetInvocationList().Length ?? 0;

    public static void Set(float sensitivity, bool invertY, float? fieldOfView)
    {
        Sensitivity = float.IsFinite(sensitivity) && sensitivity > 0f ? sensitivity : 1f;
        InvertY = invertY;
        FieldOfView = fieldOfView;
        ChangedPerRun.Value.Value?.Invoke();
    }

    public static void Clear() => Set(1f, false, null);

    /// <summary>True while the options are the player's settings and change with them.</summary>
    public static bool FollowsUserSettings { get; private set; }

    /// <summary>Takes the player's look settings now and again whenever one of them changes.</summary>
    public static void FollowUserSettings()
    {
        if (!FollowsUserSettings)
        {
            FollowsUserSettings = true;
            UserSettings.Changed += OnUserSettingChanged;
        }
        TakeUserSettings();
    }

    /// <summary>Stops following the player's settings; the options keep the values they have.</summary>
    public static void StopFollowingUserSettings()
    {
        if (FollowsUserSettings)
        {
            FollowsUserSettings = false;
            UserSettings.Changed -= OnUserSettingChanged;
        }
    }

    private static void OnUserSettingChanged(string key)
    {
        if (key is "lookSensitivity" or "invertY" or "fieldOfView")
        {
            TakeUserSettings();
        }
    }

    private static void TakeUserSettings() => Set(UserSettings.LookSensitivity, UserSettings.InvertY, UserSettings.FieldOfView);
}
