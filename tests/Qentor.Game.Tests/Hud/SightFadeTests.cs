/*
 * Puts a level-layer wall between the main camera and a plate, then removes it, and checks that
 * the plate's alpha goes from 1 to 0 and back.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class SightFadeTests : GameTest
{
    [Fact]
    public void APlateBehindAWall_FadesOut_AndComesBackWhenTheWallIsGone()
    {
        ContentLayers.Name();
        var camera = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var plate = new GameObject("plate");
        plate.Transform.Position = new Vector3(0f, 0f, 10f);
        var group = plate.AddComponent<CanvasGroup>();
        plate.AddComponent<SightFade>();

        Runtime.TickSeconds(0.3);
        Assert.Equal(1f, group.Alpha);

        var wall = new GameObject("wall") { Layer = ContentLayers.Level };
        // Stands at z = 5, on the line to the plate at z = 10.
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        // Has to outlast the whole fade, since alpha is compared with exactly 0.
        Runtime.TickSeconds(0.3);
        Assert.Equal(0f, group.Alpha);

        EngineObject.Destroy(wall);
        Runtime.TickSeconds(0.3);
        Assert.Equal(1f, group.Alpha);
    }
}
