using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Ui;

namespace Qentor.Desktop.Tests.EndToEnd;

public sealed class QuickClickTests
{
    [RealInputFact]
    public void OneInstantClick_OnAFreeCheckpointButton_WalksThere()
    {
        using var read = new HowToPlayRead();
        using var loop = new WindowLoop(new WindowOptions(1280, 720, GameScenes.Game, 3)) { Paced = false };
        for (int i = 0; i < 20; i++)
        {
            Assert.True(loop.Step());
        }
        var player = GameController.Instance.Player!;
        var target = EngineObject.FindObjectsOfType<CheckpointUi>()
            .First(ui => ui.button.GameObject.ActiveInHierarchy && ui.teamPoint.GetFreeTeamPoint(player) is not null);
        var (x, y) = RealInput.ToRoot(target.button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        // The window's clock is real time: while xdotool runs on a loaded machine, bots would walk on
        // and could take the free spot before the click lands. Game time stands still; the click does not.
        Time.TimeScale = 0f;

        // xdotool's click is a press and release with no time between: no window state ever shows it held.
        RealInput.Send(loop, "mousemove", x.ToString(), y.ToString());
        RealInput.Send(loop, "click", "1");
        Assert.True(RealInput.StepUntil(loop, () => player.Controller.CurrentState == CharacterController.State.MoveToPoint, 3),
            $"the user is {player.Controller.CurrentState} after a click on {target.GameObject.Name}");
        Assert.Same(target.teamPoint, player.Controller.Point!.Owner);
    }
}
