/*
 * Checks when coroutines run, wait, nest, stop and fail, by driving the runtime by hand and
 * comparing what the routines wrote down. A Host component owns the routines and holds their log,
 * and most entries carry the frame number or game time at which a step ran. StartCoroutine runs a
 * routine up to its first yield before it returns, and later steps run only inside Runtime.Tick or
 * TickSeconds. Expected values therefore depend on how many ticks came before the start.
 */
using System.Collections;

namespace Qentor.Engine.Tests.Behaviour;

public sealed class CoroutineTests : RuntimeTest
{
    private sealed class Host : MonoBehaviour
    {
        public readonly List<string> Log = new();
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    private static IEnumerator Frames(Host h)
    {
        h.Log.Add("first:" + Time.FrameCount);
        yield return null;
        h.Log.Add("second:" + Time.FrameCount);
        yield return null;
        h.Log.Add("third:" + Time.FrameCount);
    }

    [Fact]
    public void YieldNull_RunsFirstStepAtOnce_ThenOncePerFrame()
    {
        // One tick before the start puts the frame count at 1, so the first step logs 1. The third
        // tick further down has no step left to run and shows that a finished routine adds
        // nothing.
        Runtime.Tick();
        var h = NewHost();
        h.StartCoroutine(Frames(h));
        Assert.Equal(new[] { "first:1" }, h.Log);
        Runtime.Tick();
        Runtime.Tick();
        Runtime.Tick();
        Assert.Equal(new[] { "first:1", "second:2", "third:3" }, h.Log);
    }

    private static IEnumerator Seconds(Host h, float s)
    {
        yield return new WaitForSeconds(s);
        h.Log.Add($"{Time.GameTime:F4}");
    }

    [Fact]
    public void WaitForSeconds_ResumesOnFirstFrameAtOrPastTheTime_AndFollowsTimeScale()
    {
        // At 60 frames a second, 0.45 s stops short of the wait and another 0.1 s passes it. The
        // range allows one frame of lateness, since a wait can end only on a frame.
        var h = NewHost();
        h.StartCoroutine(Seconds(h, 0.5f));
        Runtime.TickSeconds(0.45);
        Assert.Empty(h.Log);
        Runtime.TickSeconds(0.1);
        var resumedAt = float.Parse(Assert.Single(h.Log), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(resumedAt, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);

        // At half speed 0.5 s of game time takes 1 s of ticking: after 0.9 s only 0.45 s has
        // passed, and after 1.05 s it is 0.525 s.
        Time.TimeScale = 0.5f;
        h.StartCoroutine(Seconds(h, 0.5f));
        Runtime.TickSeconds(0.9);
        Assert.Single(h.Log);
        Runtime.TickSeconds(0.15);
        Assert.Equal(2, h.Log.Count);
    }

    private static IEnumerator Realtime(Host h)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        h.Log.Add("real");
    }

    [Fact]
    public void WaitForSecondsRealtime_IgnoresTimeScale()
    {
        // With the time scale at zero game time stands still, so a wait counted in game time would
        // not end here.
        Time.TimeScale = 0f;
        var h = NewHost();
        h.StartCoroutine(Realtime(h));
        Runtime.TickSeconds(0.55);
        Assert.Equal(new[] { "real" }, h.Log);
    }

    private static IEnumerator Outer(Host h, Coroutine inner)
    {
        yield return inner;
        h.Log.Add("outer resumed at " + Time.FrameCount);
    }

    private static IEnumerator Inner(Host h)
    {
        yield return null;
        yield return null;
        h.Log.Add("inner done at " + Time.FrameCount);
    }

    [Fact]
    public void WaitingOnAHandle_ResumesWhenItEnds_InTheSameFrame()
    {
        // The tick puts the start in frame 1, so the two null yields of Inner end in frame 3.
        // Outer must go on in that same frame; a wait noticed one frame late would log 4.
        Runtime.Tick();
        var h = NewHost();
        var inner = h.StartCoroutine(Inner(h));
        h.StartCoroutine(Outer(h, inner));
        Runtime.TickSeconds(4.0 / 60.0);
        Assert.Equal(new[] { "inner done at 3", "outer resumed at 3" }, h.Log);
    }

    [Fact]
    public void WaitUntil_AndNestedEnumerators()
    {
        bool flag = false;
        var h = NewHost();
        h.StartCoroutine(Until());
        Runtime.Tick();
        Assert.Empty(h.Log);
        // The closure reads the flag afresh when the condition is asked again. In one tick the
        // wait ends, the nested routine runs to its end without yielding, and the caller goes on
        // to log "after".
        flag = true;
        Runtime.Tick();
        Assert.Equal(new[] { "nested", "after" }, h.Log);

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            yield return Nested();
            h.Log.Add("after");
        }

        IEnumerator Nested()
        {
            h.Log.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void NestedEnumerators_ThreeDeepWithWaits_ResumeEachCallerWhereItLeftOff()
    {
        // The three enters are logged during the start, because nothing waits on the way down.
        // Then each level waits a frame of its own from the innermost out, and Second waits one
        // more, so ten frames leave room to spare.
        var h = NewHost();
        h.StartCoroutine(Level(3));
        Runtime.TickSeconds(10.0 / 60.0);
        Assert.Equal(new[] { "enter 3", "enter 2", "enter 1", "leave 1", "leave 2", "leave 3", "second 1", "done" }, h.Log);

        IEnumerator Level(int depth)
        {
            h.Log.Add($"enter {depth}");
            if (depth > 1)
            {
                yield return Level(depth - 1);
            }
            yield return null;
            h.Log.Add($"leave {depth}");
            if (depth == 3)
            {
                // The stack below emptied once; a second nesting must build on it again.
                yield return Second();
                h.Log.Add("done");
            }
        }

        IEnumerator Second()
        {
            yield return null;
            h.Log.Add("second 1");
        }
    }

    [Fact]
    public void Routines_StopOnStopCall_Deactivation_AndDestruction_ButNotOnDisable()
    {
        // The counter goes up once at a start and once for each tick the routine lives through.
        // The first routine gives 1 at its start and 2 after a tick, then stays at 2 once stopped.
        // The second gives 3 and, though its component is disabled, 4; deactivating the object
        // holds it there. The third gives 5 at its start and is stopped before a tick can reach
        // it.
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var h = NewHost();
        var c = h.StartCoroutine(Count());
        Runtime.Tick();
        h.StopCoroutine(c);
        Runtime.Tick();
        Assert.Equal(2, ticks);
        Assert.True(c.IsDone);

        h.StartCoroutine(Count());
        h.Enabled = false;
        Runtime.Tick();
        Assert.Equal(4, ticks);

        h.GameObject.SetActive(false);
        Runtime.Tick();
        Assert.Equal(4, ticks);

        h.GameObject.SetActive(true);
        h.StartCoroutine(Count());
        h.StopAllCoroutines();
        EngineObject.Destroy(h.GameObject);
        Runtime.Tick();
        Runtime.Tick();
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void StartingOnInactiveObject_Throws()
    {
        // The call itself must throw, before a routine exists to be waited on or stopped.
        var h = NewHost();
        h.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => h.StartCoroutine(Frames(h)));
    }
    /// <summary>
    /// The fault comes after a yield, so it is raised inside a tick and not inside StartCoroutine,
    /// where the caller would get it.
    /// </summary>
    private static IEnumerator Faulty(Host h)
    {
        h.Log.Add("before");
        yield return null;
        throw new InvalidOperationException("routine fault");
#pragma warning disable CS0162 // the step after the fault must never run
        h.Log.Add("after");
#pragma warning restore CS0162
    }

    [Fact]
    public void AnExceptionEscapingARoutine_IsLogged_EndsThatRoutineOnly_AndReachesNoFaultHandler()
    {
        // The handler is static and outlives the test, so the finally block must clear it even
        // when an assertion fails.
        var faults = new List<Exception>();
        Faults.Handler = faults.Add;
        try
        {
            var h = NewHost();
            var faulty = h.StartCoroutine(Faulty(h));
            // Started after the faulty routine, this one would miss its step in the first tick if
            // the exception broke off the whole round. Its entries start at frame 0 because no
            // tick came before.
            h.StartCoroutine(Frames(h));
            Runtime.Tick();
            Runtime.Tick();
            Runtime.Tick();
            Assert.True(faulty.IsDone);
            Assert.Equal(["before", "first:0", "second:1", "third:2"], h.Log);
            Assert.True(LogLines.Contains(LogLevel.Exception, "routine fault"));
            Assert.Empty(faults);
        }
        finally
        {
            Faults.Handler = null;
        }
    }
}
