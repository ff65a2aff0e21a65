/*
 * Checks how MonoSingleton creates, guards and replaces its instance, using the private Referee
 * subclass. Reading Instance creates an object when there is none, a second component loses its
 * object at once, and a read after destruction yields a new instance.
 */
using Qentor.Common;
using Qentor.Engine;

namespace Qentor.Game.Tests.Match;

public sealed class MonoSingletonTests : GameTest
{
    private sealed class Referee : MonoSingleton<Referee>
    {
    }

    [Fact]
    public void Instance_WithNoObject_CreatesUnderscoreNamedObjectOnce()
    {
        var first = Referee.Instance;
        Assert.Equal("_Referee", first.GameObject.Name);
        Assert.Same(first, Referee.Instance);
        Assert.True(LogLines.Contains(LogLevel.Info, "Create Singleton Referee (_Referee)"));
    }

    [Fact]
    public void SecondObject_IsDestroyedAtOnce_AndFirstStays()
    {
        var first = new GameObject("a").AddComponent<Referee>();
        var second = new GameObject("b").AddComponent<Referee>();
        // No Tick stands between adding and checking: the duplicate's object must already compare
        // equal to null.
        Assert.True(second.GameObject == null);
        Assert.Same(first, Referee.Instance);
        Assert.True(LogLines.Contains(LogLevel.Error, "Instance Referee (b) already exist! "));
    }

    [Fact]
    public void DestroyedInstance_IsNotAvailable_AndIsFoundAgain()
    {
        var first = Referee.Instance;
        EngineObject.Destroy(first.GameObject);
        // The tick lets Destroy complete before IsAvailable is read.
        Runtime.Tick();
        Assert.False(Referee.IsAvailable);
        var again = Referee.Instance;
        Assert.NotSame(first, again);
        Assert.True(Referee.IsAvailable);
    }
}
