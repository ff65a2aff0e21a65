/*
 * Pins down how KitEvents keeps and runs handlers per object and event: order, duplicates,
 * removal, and changes made while a raise is under way. Each test logs calls to a list and
 * compares the whole sequence.
 */
namespace Qentor.Kit.Tests.Events;

public sealed class KitEventsTests : KitTest
{
    private static readonly KitEvent Name = new("OnTest");

    [Fact]
    public void Raise_RunsHandlersInOrder_TwiceWhenAddedTwice_AndUnregisterTakesOneAway()
    {
        var go = new GameObject("body");
        var log = new List<string>();
        Action first = () => log.Add("first");
        KitEvents.Register(go, Name, first);
        KitEvents.Register(go, Name, () => log.Add("second"));
        KitEvents.Register(go, Name, first);
        KitEvents.Raise(go, Name);
        // Takes away the earliest of the two copies: the next raise logs second, first.
        KitEvents.Unregister(go, Name, first);
        KitEvents.Raise(go, Name);
        // Ignored: an object, an event and a handler that were never registered; keys are told
        // apart by identity, not by name.
        KitEvents.Unregister(new GameObject("other"), Name, first);
        KitEvents.Unregister(go, new KitEvent("OnTest"), first);
        KitEvents.Unregister(go, Name, () => { });
        Assert.Equal(new[] { "first", "second", "first", "second", "first" }, log);
        Assert.Equal(2, KitEvents.HandlerCount(go, Name));
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringARaise_TakeEffectFromTheNextRaise()
    {
        var go = new GameObject("body");
        var log = new List<string>();
        Action late = () => log.Add("late");
        Action later = () => log.Add("later");
        // Declared before it is assigned so the lambda can name itself when unregistering.
        Action? once = null;
        once = () =>
        {
            log.Add("once");
            KitEvents.Unregister(go, Name, once!);
            KitEvents.Unregister(go, Name, later);
            KitEvents.Register(go, Name, late);
        };
        KitEvents.Register(go, Name, once);
        KitEvents.Register(go, Name, later);
        // Runs once and later, although once has just removed later, and leaves out the newly
        // added late; the second raise runs late alone.
        KitEvents.Raise(go, Name);
        KitEvents.Raise(go, Name);
        Assert.Equal(new[] { "once", "later", "late" }, log);
    }
}
