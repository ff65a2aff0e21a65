/*
 * Checks that TextExplode spawns one burst per press of the space key, by feeding scripted taps
 * and counting ExplodeObject instances after each tick.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Tests.Effects;

public sealed class TextExplodeTests : GameTest
{
    [Fact]
    public void EachSpacePress_SpawnsOneBurstTwoUnitsAboveTheOrigin_AndOnlyThen()
    {
        GameContent.Bootstrap();
        var script = new ScriptedInput();
        Input.Backend = script;
        new GameObject("Test aid").AddComponent<TextExplode>().explodeObject = HeadBurstTemplate.Prefab;
        // Two ticks without a tap show that starting up does not spawn a burst by itself.
        Runtime.Tick();
        Runtime.Tick();
        Assert.Empty(EngineObject.FindObjectsOfType<ExplodeObject>());

        script.TapKey(KeyCode.Space);
        Runtime.Tick();
        var burst = Assert.Single(EngineObject.FindObjectsOfType<ExplodeObject>());
        Assert.Equal(new Vector3(0f, 2f, 0f), burst.Transform.Position);
        // A frame without a press spawns nothing.
        Runtime.Tick();
        Assert.Single(EngineObject.FindObjectsOfType<ExplodeObject>());
        script.TapKey(KeyCode.Space);
        Runtime.Tick();
        // The count is a running total: the first burst is still alive, so the second press makes
        // two.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ExplodeObject>().Count());
    }
}
