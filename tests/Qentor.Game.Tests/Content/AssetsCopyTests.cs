using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Tests.Content;

public sealed class AssetsCopyTests : GameTest
{
    // The content check loads the game settings if nothing has yet; run first in a test process, a
    // copy's broken bot template stayed in every later match, which then had no bots at all.
    [Fact]
    public void Regression_ACheckOfAnEditedCopy_FirstInTheProcess_LeavesLaterMatchesTheShippedSettings()
    {
        GameSettings.Unload();
        PresetLibrary.Forget();
        Resources.Clear();
        using (var copy = new AssetsCopy())
        {
            string file = copy.PathOf("GameSettings.json");
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"botPrefab\": \"Bot\"", "\"botPrefab\": \"Robot\"", StringComparison.Ordinal));
            Assert.Contains(ContentCheck.Run(), p => p.ToString().Contains("'Robot'", StringComparison.Ordinal));
        }

        GameContent.Bootstrap();
        Assert.Equal(CharacterTemplates.BotName, GameSettings.Instance.BotPrefab?.Name);
    }
}
