using Qentor.Desktop.Platform;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Tests.Platform;

/// <summary>Taps on the world in a headless match: no window is needed to cast the ray.</summary>
public sealed class CheckpointTapTests : IDisposable
{
    public CheckpointTapTests()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Qentor.Engine.Random.InitState(3);
        GameContent.Bootstrap();
        Screen.SetSize(1280, 720);
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        for (int i = 0; i < 30; i++)
        {
            Runtime.Tick();
        }
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void TappingAVisibleCheckpoint_SendsTheUserToItsFreeSpot()
    {
        var player = GameController.Instance.Player!;
        var cam = Camera.Main!;
        CheckPoint? tapped = null;
        foreach (var point in EngineObject.FindObjectsOfType<CheckPoint>())
        {
            var obstacle = point.Transform.Find("Obstacle")!;
            var screen = cam.WorldToScreenPoint(obstacle.Position);
            if (screen.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= Screen.Width || screen.Y >= Screen.Height
                || point.GetFreeTeamPoint(player) is null)
            {
                continue;
            }
            if (WorldTap.Tap(new Vector2(screen.X, screen.Y)))
            {
                tapped = point;
                break;
            }
        }
        Assert.NotNull(tapped);
        Assert.Equal(CharacterController.State.MoveToPoint, player.Controller.CurrentState);
        Assert.Same(tapped, player.Controller.Point!.Owner);
    }

    [Fact]
    public void TappingTheSky_SendsNobody()
    {
        var player = GameController.Instance.Player!;
        var before = player.Controller.CurrentState;
        Assert.False(WorldTap.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 2)));
        Assert.Equal(before, player.Controller.CurrentState);
    }
}
