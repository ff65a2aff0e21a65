/*
 * Checks that a UserSettingsBinding carries the stored settings into the static PlayerLookOptions
 * while it lives, and that disposing it puts the look back to neutral. The single test changes
 * settings before and during a binding's life, then saves, reloads and builds a second binding.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Tests;

namespace Qentor.Desktop.Tests.Platform;

public sealed class UserSettingsBindingTests : IDisposable
{
    private readonly PrivateDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheWindowsOptions_FollowTheSettings_AtStartAndLive_AndTheLookGoesBackToNeutralAfter()
    {
        UserSettings.LookSensitivity = 2.5f;
        UserSettings.InvertY = true;
        using (var binding = new UserSettingsBinding(frameCap: 45))
        {
            // The command line's cap holds, and the game's target may beat it, until the player picks one.
            Assert.Equal((45, false), (binding.FrameCap, binding.FrameCapChosen));
            // No field of view chosen: the game's own holds.
            Assert.Equal((2.5f, true, (float?)null), (Qentor.PlayerLookOptions.Sensitivity, Qentor.PlayerLookOptions.InvertY, Qentor.PlayerLookOptions.FieldOfView));

            // Zero counts as a choice, not as a missing value: the open binding goes from (45,
            // false) to (0, true) without being rebuilt.
            UserSettings.FrameCap = 0;
            UserSettings.FieldOfView = 90f;
            UserSettings.ShowFrameRate = true;
            Assert.Equal((0, true, true), (binding.FrameCap, binding.FrameCapChosen, binding.ShowFrameRate));
            Assert.Equal(90f, Qentor.PlayerLookOptions.FieldOfView);
        }
        Assert.Equal((1f, false, (float?)null), (Qentor.PlayerLookOptions.Sensitivity, Qentor.PlayerLookOptions.InvertY, Qentor.PlayerLookOptions.FieldOfView));
        UserSettings.Save();
        PlayerPrefs.Reload();
        // The command line offers 45 again, yet the reloaded choice must still be reported as
        // chosen.
        using var next = new UserSettingsBinding(frameCap: 45);
        Assert.True(next.FrameCapChosen);
    }
}
