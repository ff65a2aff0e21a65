/*
 * Drives the HUD's buttons and overhead labels in a live match scene by calling the pointer
 * handlers directly and ticking frames by hand. The base class loads the scene and finds the HUD
 * in its constructor, so each test starts with bound controls. Scales are read once enough frames
 * have passed for a tween to end.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class HudButtonTests : HudMatchTest
{
    private static PointerEventData Pointer() => new(EventSystem.Current!, 0);

    [Fact]
    public void PressFeedback_Swells_ShrinksBackWhenThePointerLeaves_AndALaterReleaseDoesNothing()
    {
        var feedback = Hud.CheckpointButtons.GetComponentInChildren<ButtonFeedback>(includeInactive: true)!;
        float up = GameSettings.Instance.MoveButtonScaleUpTime;
        var initial = feedback.initialScale;
        Assert.Equal(initial * GameSettings.Instance.MoveButtonTargetScale, feedback.targetScale);
        feedback.OnPointerDown(Pointer());
        // The extra 0.05 s is three frames at 60 Hz, which lets the tween end before its scale is
        // compared.
        TickSeconds(up + 0.05f);
        Assert.Equal(feedback.targetScale.X, feedback.target.LocalScale.X, 3);
        feedback.OnPointerExit(Pointer());
        Assert.False(feedback.pressed);
        var shrinking = feedback.tween;
        // The exit has already cleared pressed, so this release must leave the running shrink in
        // place; starting another tween would fail the Assert.Same.
        feedback.OnPointerUp(Pointer());
        Assert.Same(shrinking, feedback.tween);
        TickSeconds(GameSettings.Instance.MoveButtonScaleDownTime + 0.05f);
        Assert.Equal(initial.X, feedback.target.LocalScale.X, 3);
    }

    [Fact]
    public void ShootButton_StartsHidden_IsListedInTheConsole_AndShowsWhenSwitchedOn()
    {
        var shoot = Hud.ShootButton;
        Assert.False(shoot.GameObject.ActiveSelf);
        var entry = DebugOptions.Find(shoot)!;
        Assert.NotNull(entry);
        // The flag is set through the console entry and not on the button, so this also covers the
        // way from the listed member to the active state.
        entry.SetValue(entry.Description.Find(nameof(ButtonWithEvents.IsActiveShoot))!, true);
        Assert.True(shoot.GameObject.ActiveSelf);
        var weapons = ((PlayerController)Game.Player!.Controller).WeaponController;
        shoot.OnPointerDown(Pointer());
        Assert.True(weapons.DebugShootTrigger);
        shoot.OnPointerUp(Pointer());
        Assert.False(weapons.DebugShootTrigger);
    }

    [Fact]
    public void OverheadLabels_GrowWithDistance_ButKeepTheirNativeScaleWithoutACamera()
    {
        var red = Game.Characters.First(c => c.Team == Qentor.Data.TeamType.Red);
        var scaler = red.GetComponentInChildren<UiScaler>()!;
        var cam = Camera.Main!;
        var settings = GameSettings.Instance;
        Tick();
        float d = Vector3.Distance(scaler.Transform.Position, cam.Transform.Position);
        float expected = scaler.nativeScale.X * settings.UiScaleCurve!.Evaluate(d) * d * settings.UiScaleFactor;
        Assert.Equal(expected, scaler.Transform.LocalScale.X, 5);
        // Without its tag the camera is no longer Camera.Main, and on the next tick the scaler
        // falls back to the native scale.
        cam.GameObject.Tag = "Untagged";
        Tick();
        Assert.Null(Camera.Main);
        Assert.Equal(scaler.nativeScale, scaler.Transform.LocalScale);
    }
}
