using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Regression;

// The lobby's name, the last winner, the developer menu's level choice and the look options' camera
// handlers once outlived a reset, so one test's match leaked into the next.
public sealed class RunHandoverResetTests : GameTest
{
    [Fact]
    public void HandOverState_SetInOneRun_IsBackToItsDefaultsAfterAReset()
    {
        GameContent.Bootstrap();
        int assetLevel = UAPreset.Instance.SelectedLevel;
        int calls = 0;
        Action handler = () => calls++;

        GameState.playerName = "Zed";
        GameState.winningTeamType = TeamType.Red;
        UAPreset.Instance.SelectedLevel = 2;
        PlayerLookOptions.Changed += handler;

        // A scene load within the run keeps them: the lobby hands the name and the menu the level to the match.
        SceneManager.LoadSceneImmediate(GameScenes.Lobby);
        Assert.Equal("Zed", GameState.playerName);
        Assert.Equal(TeamType.Red, GameState.winningTeamType);
        Assert.Equal(2, UAPreset.Instance.SelectedLevel);
        Assert.Equal(1, PlayerLookOptions.ChangedHandlerCount);

        Runtime.Reset(new FixedStepClock(1.0 / 60.0));

        Assert.Null(GameState.playerName);
        Assert.Equal(TeamType.Unknown, GameState.winningTeamType);
        Assert.Equal(UAPreset.NoLevelSelectedFromUA, assetLevel);
        Assert.Equal(assetLevel, UAPreset.Instance.SelectedLevel);
        Assert.Equal(0, PlayerLookOptions.ChangedHandlerCount);
        PlayerLookOptions.Clear();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void LookOptions_OutlastAReset_SoTheWindowsSettingsStayInForce()
    {
        PlayerLookOptions.Set(2f, invertY: true, fieldOfView: 80f);
        try
        {
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Assert.Equal((2f, true, 80f), (PlayerLookOptions.Sensitivity, PlayerLookOptions.InvertY, PlayerLookOptions.FieldOfView));
        }
        finally
        {
            PlayerLookOptions.Clear();
        }
    }
}
