/*
 * Sets the look sensitivity with real mouse clicks on the settings slider, then checks that it
 * applies at once and again in a second window loop, opened after the preferences are reloaded.
 * Click targets come from the live UI objects as screen points, which Click turns into root-window
 * pixels for xdotool.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Menus;
using Qentor.Tests;

namespace Qentor.Desktop.Tests.EndToEnd;

public sealed class SettingsWindowTests : IDisposable
{
    private readonly PrivateDataFolder data = new();

    public void Dispose() => data.Dispose();

    [RealInputFact]
    public void SensitivitySetWithClicks_IsUsedAtOnce_AndAfterARestart()
    {
        float chosen;
        using (var loop = new WindowLoop(new WindowOptions(1280, 720, MenuScenes.Start, 1)) { Paced = false })
        {
            loop.Step();
            Click(loop, Named<Button>("Settings"));
            Assert.True(RealInput.StepUntil(loop, () => SettingsScreen.IsOpen, 3), "the start screen's Settings button opened nothing");
            var slider = SettingsScreen.Current!.LookSensitivity;
            var track = slider.GetComponent<RectTransform>()!.GetScreenRect();
            // Three quarters along the track at its middle height: a track starting at x = 100 and
            // 400 wide is clicked at x = 400.
            Click(loop, new Vector2(track.XMin + track.Width * 0.75f, track.Center.Y));
            Assert.True(RealInput.StepUntil(loop, () => UserSettings.LookSensitivity > 3f, 3), $"sensitivity is {UserSettings.LookSensitivity} after a click at three quarters of the slider");
            // The exact value depends on the pixel hit, so it is read back here for the later
            // comparisons.
            chosen = UserSettings.LookSensitivity;
            Assert.Equal(chosen, Qentor.PlayerLookOptions.Sensitivity);
            Click(loop, SettingsScreen.Current.Back.GetComponent<RectTransform>()!.GetScreenRect().Center);
            Assert.True(RealInput.StepUntil(loop, () => !SettingsScreen.IsOpen, 3), "Back did not close the settings");
        }
        // With the first loop disposed the live option is back at 1, so finding the chosen value
        // in the second loop shows it was loaded from what was saved.
        Assert.Equal(1f, Qentor.PlayerLookOptions.Sensitivity);

        PlayerPrefs.Reload();
        using (var loop = new WindowLoop(new WindowOptions(1280, 720, MenuScenes.Start, 1)) { Paced = false })
        {
            loop.Step();
            Assert.Equal(chosen, Qentor.PlayerLookOptions.Sensitivity);
            Click(loop, Named<Button>("Settings"));
            Assert.True(RealInput.StepUntil(loop, () => SettingsScreen.IsOpen, 3));
            Assert.Equal(chosen, SettingsScreen.Current!.LookSensitivity.Value, 2);
        }
    }

    /// <summary>
    /// First throws when no such object exists yet, so callers step the loop before looking one up.
    /// </summary>
    private static Vector2 Named<T>(string name) where T : Component
        => EngineObject.FindObjectsOfType<T>().First(c => c.GameObject.Name == name).GetComponent<RectTransform>()!.GetScreenRect().Center;

    private static void Click(WindowLoop loop, Vector2 screen)
    {
        var (x, y) = RealInput.ToRoot(screen);
        RealInput.Send(loop, "mousemove", x.ToString(), y.ToString());
        RealInput.Send(loop, "click", "1");
    }
}
