/*
 * Checks that a tap on a checkpoint in the 3D view sends the user there, and that other touches do
 * not. The constructor loads a seeded match and runs it for half a second. Some tests call
 * CheckpointTaps directly with a screen point; the theory goes through scripted fingers and ticks,
 * so that travel and holding time count too. Screen points have their origin at the bottom-left.
 */
using Qentor.Desktop.Platform;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Ui;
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
        // 30 ticks at 1/60 second make half a second of game time, enough for the camera and
        // characters to be in place for the tests.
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
            // A Z of zero or less means the point is behind the camera, where X and Y can still
            // fall inside the screen. The upper bounds are exclusive: 1279 is the last column of
            // 1280.
            if (screen.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= Screen.Width || screen.Y >= Screen.Height
                || point.GetFreeTeamPoint(player) is null)
            {
                continue;
            }
            // Tap can return false for a checkpoint that projects onto the screen, so the search
            // goes on with the next one.
            if (CheckpointTaps.Tap(new Vector2(screen.X, screen.Y)))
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
        // Two pixels below the top edge in the middle of the screen, where this camera sees no
        // checkpoint.
        Assert.False(CheckpointTaps.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 2)));
        Assert.Equal(before, player.Controller.CurrentState);
    }

    /// <summary>
    /// The first row is a tap: no travel, held for 6 frames or 0.1 second. The second breaks only
    /// the travel limit, by 4 pixels, and the third only the time limit, by about 6 frames, so each
    /// limit is tested alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, true)]
    [InlineData(CheckpointTaps.MaxTapTravel + 4f, 6, false)]
    [InlineData(0f, (int)(CheckpointTaps.MaxTapSeconds * 60f) + 6, false)]
    public void FingerOnAVisibleCheckpoint_SendsTheUser_OnlyWhenItIsATap(float travel, int heldFrames, bool walks)
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        var player = GameController.Instance.Player!;
        var (point, screen) = VisibleCheckpointWithFreeSpot(player);
        // The finger lands to the left by the travel distance and slides onto the checkpoint
        // before it lifts. The release is therefore on the checkpoint in all rows, and a refusal
        // can only come from the travel or the time.
        script.FingerDown(0, screen - new Vector2(travel, 0f));
        for (int i = 0; i < heldFrames; i++)
        {
            Runtime.Tick();
        }
        script.FingerMoveTo(0, screen);
        Runtime.Tick();
        script.FingerUp(0);
        Runtime.Tick();
        Assert.Equal(walks, player.Controller.CurrentState == CharacterController.State.MoveToPoint);
        // When no walk is expected, a null Point also passes, since null is not equal to the
        // checkpoint.
        Assert.Equal(walks, player.Controller.Point?.Owner == point);
    }

    private static (CheckPoint Point, Vector2 Screen) VisibleCheckpointWithFreeSpot(Character player)
    {
        var cam = Camera.Main!;
        foreach (var point in EngineObject.FindObjectsOfType<CheckPoint>())
        {
            var at = cam.WorldToScreenPoint(point.Transform.Find("Obstacle")!.Position);
            var screen = new Vector2(at.X, at.Y);
            // ClickAt has to name this same checkpoint, because another one could stand in front
            // of its obstacle at that pixel.
            if (at.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X < Screen.Width && screen.Y < Screen.Height
                && point.GetFreeTeamPoint(player) is not null && CheckpointTaps.ClickAt(screen)?.teamPoint == point)
            {
                return (point, screen);
            }
        }
        throw new InvalidOperationException("no checkpoint with a free Blue spot is in view after the first half second");
    }
}
