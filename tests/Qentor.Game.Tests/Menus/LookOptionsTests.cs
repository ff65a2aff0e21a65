/*
 * Checks that PlayerLookOptions acts on a running match without a reload. The test records the
 * look steps of one finger drag under neutral options, then sets a scale, inversion and field of
 * view and compares the steps and the camera again. The options are static, so Dispose clears
 * them.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Tests.Hud;

namespace Qentor.Game.Tests.Menus;

public sealed class LookOptionsTests : HudMatchTest
{
    public override void Dispose()
    {
        PlayerLookOptions.Clear();
        base.Dispose();
    }

    [Fact]
    public void TheUsersLookOptions_ScaleAndFlipTheLook_AndSetTheViewCamerasFieldOfView_Live()
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        var look = Game.Player!.GetComponent<PlayerCameraController>()!;
        var view = ((PlayerController)Game.Player.Controller).WeaponController.CurrentWeapon!.ViewCamera;
        script.FingerDown(1, new Vector2(600f, 300f));
        Tick();
        script.FingerMoveBy(1, new Vector2(40f, 30f));
        Tick();
        var neutral = (look.RawYawStep, look.RawPitchStep);
        // Both steps must be above zero, or the scaled comparisons below would hold trivially as 0
        // = 0.
        Assert.True(neutral.RawYawStep > 0f && neutral.RawPitchStep > 0f);
        Assert.Equal(GameSettings.Instance.GameCameraFov, view.FieldOfView);

        PlayerLookOptions.Set(2f, invertY: true, fieldOfView: 85f);
        // No Tick lies between Set and these reads, so the options apply to the drag already made:
        // a yaw step s now reads 2s, a pitch step p reads -2p.
        Assert.Equal(2f * neutral.RawYawStep, look.RawYawStep, 4);
        Assert.Equal(-2f * neutral.RawPitchStep, look.RawPitchStep, 4);
        Assert.Equal(85f, view.FieldOfView);
        PlayerLookOptions.Clear();
        Assert.Equal(GameSettings.Instance.GameCameraFov, view.FieldOfView);
    }
}
