using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Window;

/// <summary>
/// Applies the player's options that belong to the window, at start and whenever they change: the
/// look (sensitivity, inverted vertical look, field of view), which the game follows while the window
/// lives, full screen, the frame cap and the frame-rate display. The renderer and the mixer follow their own options.
/// </summary>
internal sealed class UserSettingsBinding : IDisposable
{
    private readonly Action<string> onChanged;

    /// <param name="frameCap">The cap asked for on the command line; the player's setting replaces it once changed.</param>
    /// <param name="given">The command line named the cap itself, rather than passing the player's setting on.</param>
    public UserSettingsBinding(int frameCap, bool given = false)
    {
        FrameCap = frameCap;
        FrameCapChosen = given || PlayerPrefs.HasKey(FrameCapKey);
        onChanged = OnChanged;
        Qentor.PlayerLookOptions.FollowUserSettings();
        ApplyFullscreen();
        ShowFrameRate = UserSettings.ShowFrameRate;
        Qentor.Game.Runs.BotDifficulty.Chosen = UserSettings.Difficulty;
        UserSettings.Changed += onChanged;
    }

    private const string FrameCapKey = "settings.frameCap";

    /// <summary>Frames a second the window holds to when the game sets no target; 0 for none.</summary>
    public int FrameCap { get; private set; }

    /// <summary>True once the player has picked a frame cap (now or at an earlier launch): it then beats the game's target.</summary>
    public bool FrameCapChosen { get; private set; }

    public bool ShowFrameRate { get; private set; }

    /// <summary>F11: flips the full-screen setting, which the window then follows.</summary>
    public static void ToggleFullscreen() => UserSettings.Fullscreen = !UserSettings.Fullscreen;

    public void Dispose()
    {
        UserSettings.Changed -= onChanged;
        Qentor.PlayerLookOptions.StopFollowingUserSettings();
        Qentor.PlayerLookOptions.Clear();
    }

    private void OnChanged(string key)
    {
        switch (key)
        {
            case "fullscreen":
                ApplyFullscreen();
                break;
            case "frameCap":
                FrameCap = UserSettings.FrameCap;
                FrameCapChosen = true;
                break;
            case "difficulty":
                Qentor.Game.Runs.BotDifficulty.Chosen = UserSettings.Difficulty;
                break;
            case "showFps":
                ShowFrameRate = UserSettings.ShowFrameRate;
                break;
        }
    }

    private static void ApplyFullscreen()
    {
        bool want = UserSettings.Fullscreen;
        if (Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != want)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
