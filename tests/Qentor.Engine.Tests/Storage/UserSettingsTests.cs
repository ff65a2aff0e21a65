/*
 * Checks how the field of view setting is read from preferences files with older and newer keys,
 * and how a choice survives a reload. Each test writes a file through Load into a temporary
 * folder, and PlayerPrefs.Reload stands for a new launch.
 */
namespace Qentor.Engine.Tests.Storage;

public sealed class UserSettingsTests : RuntimeTest
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-settings-");

    public UserSettingsTests()
    {
        UserData.SetDirectory(dir.FullName);
        PlayerPrefs.Reload();
    }

    public override void Dispose()
    {
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        dir.Delete(recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The argument goes unescaped inside the "floats" object, so it must be JSON members or empty,
    /// which gives {}.
    /// </summary>
    private void Load(string floats)
    {
        File.WriteAllText(Path.Combine(dir.FullName, PlayerPrefs.FileName), "{\"ints\": {}, \"floats\": {" + floats + "}, \"strings\": {}}");
        PlayerPrefs.Reload();
    }

    /// <summary>
    /// Under settings.fieldOfView 60 means no choice and 140 comes back as 100; a 60 under
    /// settings.fieldOfViewChoice counts, even beside an older 75.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    // Earlier builds read 60 for a missing value and wrote it back after a replay: no choice.
    [InlineData("\"settings.fieldOfView\": 60", null)]
    [InlineData("\"settings.fieldOfView\": 75", 75f)]
    [InlineData("\"settings.fieldOfView\": 140", 100f)]
    [InlineData("\"settings.fieldOfViewChoice\": 60", 60f)]
    [InlineData("\"settings.fieldOfViewChoice\": 60, \"settings.fieldOfView\": 75", 60f)]
    public void FieldOfView_InAPreferencesFile_KeepsWhatItMeant(string floats, float? expected)
    {
        Load(floats);
        Assert.Equal(expected, UserSettings.FieldOfView);
    }

    [Fact]
    public void FieldOfView_PickedThenSetBackToGameDefault_IsKeptAcrossLaunches()
    {
        Load("\"settings.fieldOfView\": 75");
        var changed = new List<string>();
        UserSettings.Changed += changed.Add;
        try
        {
            UserSettings.FieldOfView = 60f;
            UserSettings.Save();
            PlayerPrefs.Reload();
            Assert.Equal(60f, UserSettings.FieldOfView);
            // If the older key stayed, its 75 could return once the choice is set back to null.
            Assert.False(PlayerPrefs.HasKey("settings.fieldOfView"));

            UserSettings.FieldOfView = null;
            UserSettings.Save();
            PlayerPrefs.Reload();
            Assert.Null(UserSettings.FieldOfView);
            // One notification for each of the two assignments; saving and reloading add none.
            Assert.Equal(2, changed.Count);
        }
        finally
        {
            UserSettings.Changed -= changed.Add;
        }
    }
}
