/*
 * Checks tween values, callbacks and lifetimes by ticking the runtime at 60 frames a second. A
 * typical test tweens a captured local variable through a getter and a setter, advances to a time
 * where the value is easy to work out, and compares. Tweens advance only when the runtime ticks,
 * so nothing moves between creation and the first Tick. Sequences, loops, delays and destroyed
 * targets are tested in the same way.
 */
namespace Qentor.Engine.Tests.Tweens;

using Tweens = Qentor.Engine.Tweens;

public sealed class TweenTests : RuntimeTest
{
    /// <summary>
    /// The smallest component that FadeTo accepts; being a Behaviour, it goes away with its
    /// GameObject, which the destroy test relies on.
    /// </summary>
    private sealed class Group : Qentor.Engine.Behaviour, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    // 60 frames per second: 30 frames are exactly half of a 1 s tween.
    [Theory]
    [InlineData(Ease.Linear, 5f)]     // 0 + 10 * 0.5
    [InlineData(Ease.OutQuad, 7.5f)]  // 10 * (1 - (1 - 0.5)^2)
    [InlineData(Ease.InQuad, 2.5f)]   // 10 * 0.5^2
    [InlineData(Ease.InOutQuad, 5f)]  // 10 * 2 * 0.5^2
    [InlineData(Ease.OutBack, 10.876975f)] // 10 * (1 + 2.70158 * (-0.5)^3 + 1.70158 * (-0.5)^2)
    public void ValueAtHalfDuration_FollowsTheEase(Ease ease, float expected)
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        Runtime.TickSeconds(0.5);
        Assert.Equal(expected, v, 3);
        Assert.True(t.IsActive);
        Runtime.TickSeconds(0.5);
        // Exact, without tolerance: the last step must land on the end value itself, not on a
        // rounded result of the ease.
        Assert.Equal(10f, v);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Runtime.TickSeconds(0.5);
        Assert.Equal(0.75f, v, 3);
    }

    [Fact]
    public void StartValue_IsReadWhenTheDelayEnds()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Runtime.TickSeconds(0.25);
        // Changed while the tween still waits. The start is read at 0.5 s, so half-way through the
        // value is 4 + (10 - 4) * 0.5 = 7; a start read at creation would give 5.
        v = 4f;
        Runtime.TickSeconds(0.25);
        Runtime.TickSeconds(0.5);
        Assert.Equal(4f, ((ValueTween<float>)t).StartValue);
        Assert.Equal(7f, v, 3);
    }

    [Fact]
    public void Callbacks_UpdateEveryStep_ThenCompleteThenKill_Once()
    {
        var calls = new List<string>();
        float v = 0f;
        // 0.05 s is three frames. With the default OutQuad they give 1 - (2/3)² = 0.56, 1 - (1/3)²
        // = 0.89 and 1. The test ticks 12 frames, so a callback repeated after the end would show
        // up in the list.
        Tweens.To(() => v, x => v = x, 1f, 0.05f)
            .OnUpdate(() => calls.Add("update " + v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        Runtime.TickSeconds(0.2);
        Assert.Equal(new[] { "update 0.56", "update 0.89", "update 1", "complete", "kill" }, calls);
    }

    [Fact]
    public void Kill_LeavesTheValue_KillComplete_JumpsToTheEnd()
    {
        float a = 0f, b = 0f;
        bool aDone = false, bDone = false;
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone = true);
        Runtime.TickSeconds(0.5);
        // A plain Kill freezes the value where it is and does not count as complete; with
        // complete: true the end value is set and OnComplete runs.
        ta.Kill();
        tb.Kill(complete: true);
        Runtime.TickSeconds(0.5);
        Assert.Equal(0.5f, a, 3);
        Assert.False(aDone);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
        Assert.Equal(1f, b);
        Assert.True(bDone);
        // Killing a dead tween again must do nothing.
        ta.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_RunsItsPartsInOrder_EachFromTheValueItFinds()
    {
        var group = new GameObject("shoot").AddComponent<Group>();
        group.Alpha = 1f;
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(group.FadeTo(1f, 0.1f))
            .Append(group.FadeTo(0f, 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("end"));
        seq.OnComplete(() => calls.Add("complete"));
        Assert.Equal(0.5f, seq.Duration, 5);
        Runtime.TickSeconds(0.3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Empty(calls);
        Runtime.TickSeconds(0.2);
        Assert.Equal(0f, group.Alpha);
        // The sequence's own parts finish before its OnComplete is called.
        Assert.Equal(new[] { "end", "complete" }, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Sequence_JoinInsertAndInterval_PlaceTweensOnTheTimeline()
    {
        float a = 0f, b = 0f, c = 0f;
        var seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => a, x => a = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.25f).SetEase(Ease.Linear))
            .Insert(0f, Tweens.To(() => c, x => c = x, 1f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(1f, seq.Duration);
        Runtime.TickSeconds(0.25);
        Assert.Equal((0f, 0f, 1f), (a, b, c));
        Runtime.TickSeconds(0.5);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b);
        // Only the sequence is counted as active; the tweens inside it are not.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void KillingASequence_StopsItsParts()
    {
        float a = 0f;
        var inner = Tweens.To(() => a, x => a = x, 1f, 1f);
        // Once appended, the inner tween is driven by the sequence, so killing the sequence must
        // also mark the part as killed and leave its value in place.
        var seq = Tweens.Sequence().Append(inner);
        Runtime.TickSeconds(0.25);
        seq.Kill();
        float held = a;
        Runtime.TickSeconds(0.5);
        Assert.Equal(held, a);
        Assert.True(inner.IsKilled);
    }

    [Fact]
    public void DestroyedTarget_KillsTheTween_WithoutCallbacks()
    {
        var go = new GameObject("button");
        var calls = new List<string>();
        var t = go.Transform.ScaleTo(2f, 1f).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Runtime.Tick();
        EngineObject.Destroy(go);
        Runtime.Tick();
        // Drops what was logged up to and including the frame after Destroy; from here on the
        // tween must stay silent for its whole remaining second.
        calls.Clear();
        Runtime.TickSeconds(1.0);
        Assert.Empty(calls);
        Assert.True(t.IsKilled);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyedTarget_InsideASequence_IsSkipped_TheRestPlaysOn()
    {
        var gone = new GameObject("gone").AddComponent<Group>();
        var kept = new GameObject("kept").AddComponent<Group>();
        Tweens.Sequence().Append(gone.FadeTo(0f, 0.5f)).Join(kept.FadeTo(0f, 0.5f).SetEase(Ease.Linear));
        Runtime.Tick();
        // Destroyed after both fades have begun, so the sequence meets a dead target in the middle
        // of a part and must still carry the joined one to its end.
        EngineObject.Destroy(gone.GameObject);
        Runtime.TickSeconds(0.5);
        Assert.Equal(0f, kept.Alpha);
    }

    [Fact]
    public void Loops_RestartAndYoyo()
    {
        float r = 0f, y = 0f;
        Tweens.To(() => r, x => r = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        Tweens.To(() => y, x => y = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // At 0.75 s both are half-way through their second round: Restart climbs again from 0 to
        // 0.5, Yoyo comes back from 1 to 0.5.
        Runtime.TickSeconds(0.75);
        Assert.Equal(0.5f, r, 3);
        Assert.Equal(0.5f, y, 3);
        Runtime.TickSeconds(0.25);
        // Two Yoyo rounds end at the start value, so y finishes on 0, while r still has a third
        // round to run and ends on 1.
        Assert.Equal(0f, y);
        Runtime.TickSeconds(0.5);
        Assert.Equal(1f, r);
    }

    [Fact]
    public void TweenMadeInACallback_StartsOnTheNextFrame()
    {
        float a = 0f, b = 0f;
        // A duration of zero completes in the first Tick. The tween made in its callback must not
        // be stepped in that same frame; the next Tick gives it a single frame, 1/60.
        Tweens.To(() => a, x => a = x, 1f, 0f).OnComplete(() => Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        Runtime.Tick();
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Runtime.Tick();
        Assert.Equal(1f / 60f, b, 4);
    }

    [Fact]
    public void TimeScale_PausesScaledTweens_NotUnscaledOnes()
    {
        float s = 0f, u = 0f;
        Tweens.To(() => s, x => s = x, 1f, 1f);
        Tweens.To(() => u, x => u = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Frames go on at scale 0, but scaled time stands still, so s must not move at all while u
        // follows unscaled time.
        Time.TimeScale = 0f;
        Runtime.TickSeconds(0.5);
        Assert.Equal(0f, s);
        Assert.Equal(0.5f, u, 3);
    }
}
