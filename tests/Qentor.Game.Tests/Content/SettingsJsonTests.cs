using ColorSchemeEditor;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

/// <summary>The generated reading metadata of the settings assets: a type it lacks cannot load in the player's trimmed build.</summary>
public sealed class SettingsJsonTests : GameTest
{
    [Fact]
    public void EverySettingsTypeOfTheGame_HasGeneratedMetadata()
    {
        var declared = typeof(GameSettings).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(ScriptableObject).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .Order();
        Assert.Equal(declared, SettingsJson.Types.Values.Select(t => t.FullName).Order());
        // An empty asset may fail its own checks, but never for want of metadata.
        foreach (var type in SettingsJson.Types.Values)
        {
            var e = Record.Exception(() => SettingsAssets.Parse(type, "{}", type.Name + ".json"));
            Assert.True(e is null or AssetException, $"{type.Name}: {e}");
        }
    }

    // Stored data is the public fields and the marked ones; a property's name is no field of the file.
    [Theory]
    [InlineData("""{"Schemes": []}""", "$.Schemes")]
    [InlineData("""{"Name": "x"}""", "$.Name")]
    public void PropertiesAreNotData(string json, string path)
    {
        var e = Assert.Throws<AssetException>(() => SettingsAssets.Parse<ColorSchemeStorage>(json, "ColorSchemeStorage.json"));
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains("unknown field", e.Problem);
    }
}
