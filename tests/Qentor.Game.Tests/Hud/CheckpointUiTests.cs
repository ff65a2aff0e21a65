/*
 * Checks the checkpoint buttons, the capture label and taps on the checkpoints themselves in a
 * running match. The button tests first look for a checkpoint with a spot free for the user, then
 * change who holds it or click, and tick until the button reacts. Two speeds matter throughout:
 * the busy marker follows the spot on the next tick, while hiding waits for ButtonsHideDelayMs.
 * The label test sends capture messages itself, so it does not depend on a real capture.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using Qentor.Ui;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Game.Tests.Hud;

public sealed class CheckpointUiTests : HudMatchTest
{
    /// <summary>
    /// The setting is in milliseconds and TickSeconds takes seconds.
    /// </summary>
    private static float HideDelay => GameSettings.Instance.ButtonsHideDelayMs / 1000f;

    private List<CheckpointUi> Buttons => Hud.CheckpointButtons.GetComponentsInChildren<CheckpointUi>(includeInactive: true).ToList();

    /// <summary>
    /// Throws with a clear reason when no checkpoint qualifies, since the tests below would
    /// otherwise fail on a null with nothing to explain it.
    /// </summary>
    private CheckpointUi ButtonWithFreeSpot()
        => Buttons.FirstOrDefault(b => b.teamPoint.GetFreeTeamPoint(Game.Player!) is not null)
           ?? throw new InvalidOperationException("no checkpoint has a free Blue spot at the start of this level");

    [Fact]
    public void Buttons_AreMadeOnePerCheckpoint_InOrder_WithTheirShortNames()
    {
        var points = Buttons.Select(b => b.teamPoint).ToList();
        Assert.Equal(Game.CheckpointsCount, points.Count);
        Assert.All(Buttons, b => Assert.Equal(CheckpointButtons.ShortName(b.teamPoint), b.GetComponentInChildren<Label>(includeInactive: true)!.Text));
        Assert.All(points, p => Assert.DoesNotContain("CheckPoint", CheckpointButtons.ShortName(p)));
    }

    [Fact]
    public void BusyMarker_ShowsAtOnce_AndTheGraphicGoesOnlyAfterTheDelay_ThenBothComeBackAtOnce()
    {
        // The bots take their first spots and then rest there, so none takes the spot this test frees.
        using var calm = new Qentor.Game.Tests.Match.Tuning().Ai("minTimeBetweenPointsChaning", 1000f).Ai("maxTimeBetweenPointsChaning", 1000f);
        TickSeconds(3f);
        var ui = ButtonWithFreeSpot();
        var graphic = ui.button.TargetGraphic!.GameObject;
        Tick();
        Assert.True(graphic.ActiveSelf);
        Assert.False(ui.busyPoint.ActiveSelf);
        // The spot is fetched before it is filled, because afterwards the query would no longer
        // return it. Filling this single spot is expected to be enough to make the button busy.
        var spot = ui.teamPoint.GetFreeTeamPoint(Game.Player!)!;
        var blocker = Game.Characters.First(c => c.Team == TeamType.Blue && !c.Data.IsUserPlayer);
        spot.SetCharacter(blocker);
        Tick();
        Assert.True(ui.busyPoint.ActiveSelf);
        // One tick has already passed since the spot was taken, so this stops just short of the
        // delay and the next wait ends just past it.
        TickSeconds(HideDelay - 0.05f);
        Assert.True(graphic.ActiveSelf);
        TickSeconds(0.1f);
        Assert.False(graphic.ActiveSelf);
        spot.SetCharacter(null);
        Tick();
        Assert.True(graphic.ActiveSelf);
        // The graphic returned within one tick, but the marker is checked only after a full delay,
        // so this does not pin down the moment it disappears.
        TickSeconds(HideDelay + 0.1f);
        Assert.False(ui.busyPoint.ActiveSelf);
    }

    [Fact]
    public void ButtonFill_IsTheOwnersColourOfTheTopBar_AndABusyButtonIsDimmedAndStruckWithoutItsRing()
    {
        // Long pauses between point changes keep the bots where they settle in the first three
        // seconds, so the chosen spot stays free until the test fills it.
        using var calm = new Qentor.Game.Tests.Match.Tuning().Ai("minTimeBetweenPointsChaning", 1000f).Ai("maxTimeBetweenPointsChaning", 1000f);
        TickSeconds(3f);
        var ui = ButtonWithFreeSpot();
        var look = ui.GetComponent<CheckpointButtonLook>()!;
        // Each owner needs a tick before the fill follows it. Unknown stands for a checkpoint
        // nobody owns and maps to the neutral colour.
        foreach (var (team, colour) in new[] { (TeamType.Red, TeamColor.Red), (TeamType.Blue, TeamColor.Blue), (TeamType.Unknown, HudParts.NeutralColor) })
        {
            ui.teamPoint.CurrentTeam = team;
            Tick();
            Assert.Equal(colour, look.fill.Color);
        }
        var ring = ui.button.TargetGraphic!.Transform.Find("Ring")!.GameObject;
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal(1f, look.letter.Color.A);

        ui.teamPoint.GetFreeTeamPoint(Game.Player!)!.SetCharacter(Game.Characters.First(c => c.Team == TeamType.Blue && !c.Data.IsUserPlayer));
        TickSeconds(HideDelay + 0.1f);
        Assert.False(ring.ActiveInHierarchy);
        Assert.True(look.slash.ActiveInHierarchy);
        Assert.Equal(CheckpointButtonLook.BusyAlpha, look.busyFill.Color.A);
        Assert.Equal(CheckpointButtonLook.BusyAlpha, look.letter.Color.A);
    }

    [Fact]
    public void Click_WalksTheUserToTheFreeSpot_AndTheButtonStepsAsideAfterTheDelay()
    {
        var ui = ButtonWithFreeSpot();
        var spot = ui.teamPoint.GetFreeTeamPoint(Game.Player!)!;
        ui.button.OnClick.Invoke();
        // The click does not change the state at once, so up to 30 ticks, half a second, are
        // allowed. The assertion after the loop catches a walk that never started.
        for (int i = 0; i < 30 && Game.Player!.Controller.CurrentState != State.MoveToPoint; i++)
        {
            Tick();
        }
        Assert.Equal(State.MoveToPoint, Game.Player!.Controller.CurrentState);
        Assert.Same(spot, Game.Player.Controller.Point);
        Assert.True(ui.button.GameObject.ActiveSelf);
        TickSeconds(HideDelay + 0.05f);
        Assert.False(ui.button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two messages must be ignored first, a Red capture of the user's point and a Blue capture
    /// elsewhere. Only then does Blue at 0.5 on the user's point show the label, as "50%".
    /// </summary>
    [Fact]
    public void CaptureLabel_ShowsOnlyForBlueCapturesOfTheUsersPoint_AndHidesWhenTheUserLeaves()
    {
        var ui = ButtonWithFreeSpot();
        ui.button.OnClick.Invoke();
        // The controller's point is set before the user arrives, so the test needs no full walk.
        for (int i = 0; i < 30 && Game.Player!.Controller.Point is null; i++)
        {
            Tick();
        }
        var point = ui.teamPoint;
        var spot = Game.Player!.Controller.Point!;
        var capture = Hud.CapturePointUi;
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(point, TeamType.Red, 0.3f));
        Assert.False(capture.messageView.ActiveSelf);
        var elsewhere = Buttons.First(b => b.teamPoint != point).teamPoint;
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(elsewhere, TeamType.Blue, 0.3f));
        Assert.False(capture.messageView.ActiveSelf);
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(point, TeamType.Blue, 0.5f));
        Assert.True(capture.messageView.ActiveSelf);
        Assert.Equal("Capturing point 50%", capture.message.Text);
        MessagesSystem.Send(null, new TeamPointLeavedMessage(Game.Player, spot));
        Assert.False(capture.messageView.ActiveSelf);
    }
}

public sealed class CheckpointTapTests : HudMatchTest
{
    [Fact]
    public void EveryCheckpoint_TakesTaps_AndATapOnOneWithAFreeSpotWalksTheUserThere()
    {
        var points = Hud.CheckpointButtons.GetComponentsInChildren<CheckpointUi>(includeInactive: true).Select(b => b.teamPoint).ToList();
        Assert.All(points, p => Assert.NotNull(p.GetComponent<CheckpointClick>()));
        var target = points.First(p => p.GetFreeTeamPoint(Game.Player!) is not null);
        var spot = target.GetFreeTeamPoint(Game.Player!);
        // Look down at the checkpoint's obstacle from above its side, away from the standing spots in front and behind.
        var cam = Camera.Main!;
        var aim = target.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // The offset is turned with the checkpoint, which puts the camera 3 m to its own side and
        // 3 m above the aim point, looking down at 45 degrees.
        cam.Transform.Position = aim + Vector3.Transform(new Vector3(3f, 3f, 0f), target.Transform.Rotation);
        cam.Transform.LookAt(aim);
        // LookAt has put the aim point at the screen centre, so that is where the tap goes. No
        // tick runs in between, so nothing can move the camera away first.
        Assert.True(CheckpointTaps.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f)));
        Assert.Same(spot, Game.Player!.Controller.Point);
    }
}
