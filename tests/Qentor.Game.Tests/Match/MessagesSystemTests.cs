/*
 * Pins down how the static MessagesSystem behaves: how handlers are keyed, in what order they run,
 * what happens when they change the list, send again or throw, and which message types reach them.
 * The listener table outlives a single test, so the constructor and Dispose both empty it. The
 * ordering tests register Listener.OnPing handlers, call Send and compare the shared calls list
 * with the expected names. The last test covers the separate static delegate in GameEventManager.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Match;

public sealed class MessagesSystemTests : GameTest
{
    private sealed class Ping : MessageBase
    {
    }

    /// <summary>
    /// Middle step between MessageBase and DerivedNews, so that a message can be sent while both of
    /// its base types have listeners.
    /// </summary>
    private abstract class BaseNews : MessageBase
    {
    }

    private sealed class DerivedNews : BaseNews
    {
    }

    // A receiver whose handlers record into a shared list, so ordering is visible.
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the name is recorded, so a callback that sends, removes or throws still
        /// leaves its own entry in calls first. Null means the handler only records.
        /// </summary>
        public Action? During { get; set; }

        public void OnPing(object? sender, Ping message)
        {
            calls.Add(name);
            During?.Invoke();
        }
    }

    private readonly List<string> calls = new();

    public MessagesSystemTests() => MessagesSystem.RemoveAllListeners();

    public override void Dispose()
    {
        MessagesSystem.RemoveAllListeners();
        // This flag is static as well; left on, it would make sends in later tests write to the
        // log.
        MessagesSystem.DebugMessages = false;
        base.Dispose();
    }

    [Fact]
    public void SamePair_AddedTwice_RemovedOnceByFreshDelegate_LeavesNoListener()
    {
        var a = new Listener("A", calls);
        MessagesSystem.AddListener<Ping>(a.OnPing);
        MessagesSystem.AddListener<Ping>(a.OnPing);
        MessagesSystem.Send(this, new Ping());
        // One entry after two adds: adding an equal delegate again does not earn it a second call.
        Assert.Equal(new[] { "A" }, calls);

        // A handler object built anew from the same receiver and method is the same key.
        MessagesSystem.RemoveListener<Ping>(new MessagesSystem.EventDelegate<Ping>(a.OnPing));
        Assert.False(MessagesSystem.HasListener<Ping>(a.OnPing));
        // Removing the last handler also drops the entry for the message type, not just the
        // handler.
        Assert.False(MessagesSystem.HasEntry(typeof(Ping)));
        MessagesSystem.Send(this, new Ping());
        Assert.Single(calls);
    }

    [Fact]
    public void Listeners_RunInRegistrationOrder_AndKeepItAfterRemoval()
    {
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        var c = new Listener("C", calls);
        MessagesSystem.AddListener<Ping>(a.OnPing);
        MessagesSystem.AddListener<Ping>(b.OnPing);
        MessagesSystem.AddListener<Ping>(c.OnPing);
        MessagesSystem.Send(this, new Ping());
        MessagesSystem.RemoveListener<Ping>(b.OnPing);
        MessagesSystem.Send(this, new Ping());
        Assert.Equal(new[] { "A", "B", "C", "A", "C" }, calls);
    }

    [Fact]
    public void ChangesDuringDispatch_TakeEffectFromNextSend()
    {
        var self = new Listener("self", calls);
        var other = new Listener("other", calls);
        var late = new Listener("late", calls);
        // The first handler removes itself and the next one and adds a third while Send is still
        // running. That Send still reaches other and does not reach late; the second Send reaches
        // late alone.
        self.During = () =>
        {
            MessagesSystem.RemoveListener<Ping>(self.OnPing);
            MessagesSystem.RemoveListener<Ping>(other.OnPing);
            MessagesSystem.AddListener<Ping>(late.OnPing);
        };
        MessagesSystem.AddListener<Ping>(self.OnPing);
        MessagesSystem.AddListener<Ping>(other.OnPing);

        MessagesSystem.Send(this, new Ping());
        Assert.Equal(new[] { "self", "other" }, calls);
        MessagesSystem.Send(this, new Ping());
        Assert.Equal(new[] { "self", "other", "late" }, calls);
    }

    [Fact]
    public void NestedSend_IsDeliveredCompletely_BeforeOuterDispatchGoesOn()
    {
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        // Stops the recursion after one level, since the inner Send calls A's handler again.
        bool nested = false;
        a.During = () =>
        {
            if (!nested)
            {
                nested = true;
                MessagesSystem.Send(this, new Ping());
            }
        };
        MessagesSystem.AddListener<Ping>(a.OnPing);
        MessagesSystem.AddListener<Ping>(b.OnPing);
        MessagesSystem.Send(this, new Ping());
        // Outer A, then A and B of the inner send, then outer B. If the inner send were queued
        // instead, the list would read A, B, A, B.
        Assert.Equal(new[] { "A", "A", "B", "B" }, calls);
    }

    [Fact]
    public void ThrowingListener_IsLogged_AndLaterListenersStillReceive()
    {
        var thrower = new Listener("thrower", calls) { During = () => throw new InvalidOperationException("boom") };
        var after = new Listener("after", calls);
        MessagesSystem.AddListener<Ping>(thrower.OnPing);
        MessagesSystem.AddListener<Ping>(after.OnPing);
        MessagesSystem.Send(this, new Ping());
        Assert.Equal(new[] { "thrower", "after" }, calls);
        // The exception does not leave Send, or the test would have ended there; it shows up in
        // the log instead.
        Assert.True(LogLines.Contains(LogLevel.Exception, "boom"));
    }

    [Fact]
    public void BaseTypeListeners_ReceiveNothing()
    {
        int received = 0;
        // The declared delegate types let AddListener infer the message type, so these two
        // register under BaseNews and MessageBase.
        MessagesSystem.EventDelegate<BaseNews> onBase = (_, _) => received++;
        MessagesSystem.EventDelegate<MessageBase> onAny = (_, _) => received++;
        MessagesSystem.AddListener(onBase);
        MessagesSystem.AddListener(onAny);
        MessagesSystem.Send(this, new DerivedNews());
        Assert.Equal(0, received);
    }

    [Fact]
    public void DebugMessages_LogsTheFullTypeName()
    {
        MessagesSystem.DebugMessages = true;
        var teams = new Dictionary<TeamType, int> { [TeamType.Unknown] = 1, [TeamType.Red] = 0, [TeamType.Blue] = 2 };
        var msg = new TeamsProgressChangedMessage(teams, 3);
        MessagesSystem.Send(this, msg);
        Assert.True(LogLines.Contains(LogLevel.Info, "- Send: Qentor.Messages.Game.TeamsProgressChangedMessage"));
        Assert.Equal(2, msg.GetTeamProgress(TeamType.Blue));
        Assert.Equal(3, msg.TotalCheckpoints);
    }

    [Fact]
    public void ShootEnemy_WithNoSubscriber_DoesNotFail()
    {
        // Invoking the delegate directly would throw if it were null, so this shows it can be
        // called before anyone subscribes.
        GameEventManager.onShootEnemy!();
        GameEventManager.RaiseShootEnemy();
        int hits = 0;
        Action h = () => hits++;
        GameEventManager.onShootEnemy += h;
        GameEventManager.RaiseShootEnemy();
        // Needed for more than the count: the delegate is static, so h would otherwise stay
        // subscribed during later tests.
        GameEventManager.onShootEnemy -= h;
        GameEventManager.RaiseShootEnemy();
        Assert.Equal(1, hits);
    }
}
