/*
 * Builds one pair of buttons for two screens, each passing its own anchor, places and size.
 * Settings opens the settings screen at once, while Quit only raises the GameExit flag and leaves
 * the closing to the window that watches it.
 */
namespace Qentor.Game.Menus;

/// <summary>The Settings and Quit buttons of the start screen and the lobby.</summary>
public static class MenuButtons
{
    public static (Button Settings, Button Quit) SettingsAndQuit(Transform canvas, Vector2 anchor, Vector2 settingsAt, Vector2 quitAt, Vector2 size)
    {
        var settings = UiBuild.Button(canvas, "Settings", "SETTINGS", anchor, settingsAt, size);
        settings.OnClick.AddListener(() => SettingsScreen.Open());
        var quit = UiBuild.Button(canvas, "Quit", "QUIT", anchor, quitAt, size);
        quit.OnClick.AddListener(GameExit.Request);
        foreach (var b in new[] { settings, quit })
        {
            b.TargetGraphic!.Color = MenuWidgets.ChoiceColor;
            b.GetComponentInChildren<Label>()!.Color = Color.White;
        }
        return (settings, quit);
    }
}
