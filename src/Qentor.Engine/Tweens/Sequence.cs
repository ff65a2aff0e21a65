namespace Qentor.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Build it in the frame it
/// is made: <see cref="Append"/> places a tween after everything so far, <see cref="Join"/> with the
/// last appended one, <see cref="Insert"/> at a time; intervals and callbacks fill the gaps. Each
/// tween inside reads its start value when its own time comes, so a fade to 1 followed by a fade to
/// 0 fades out from 1. A sequence runs linearly unless given an ease, and does not loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float end;
    private float lastStart;
    private bool sorted;

    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    internal Sequence() : base(0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        lastStart = end;
        Add(new Item { Start = end, Tween = tween });
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended or joined one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(new Item { Start = lastStart, Tween = tween });
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Adopt(tween);
        Add(new Item { Start = CheckTime(atSeconds), Tween = tween });
        return this;
    }

    /// <summary>Adds a gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureNotStarted();
        end += seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval cannot be negative.");
        lastStart = end;
        Duration = end;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(end, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureNotStarted();
        Add(new Item { Start = CheckTime(atSeconds), Callback = callback });
        return this;
    }

    public override Tween SetLoops(int count, LoopType type = LoopType.Restart)
        => count == 1 ? this : throw new NotSupportedException("Sequences do not loop; loop the tweens inside instead.");

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureNotStarted();
        if (tween == this || tween.IsNested || tween.Elapsed > 0f || !tween.IsActive)
        {
            throw new InvalidOperationException("Only a fresh tween that is in no other sequence can be added to a sequence.");
        }
        if (float.IsInfinity(tween.FullDuration))
        {
            throw new InvalidOperationException("A tween that loops for ever cannot go in a sequence.");
        }
        tween.IsNested = true;
    }

    private void Add(Item item)
    {
        items.Add(item);
        float itemEnd = item.Start + (item.Tween?.FullDuration ?? 0f);
        if (itemEnd > end)
        {
            end = itemEnd;
        }
        Duration = end;
        sorted = false;
    }

    private static float CheckTime(float at) => at >= 0f ? at : throw new ArgumentOutOfRangeException(nameof(at), at, "A time in a sequence cannot be negative.");

    private protected override void Startup()
    {
        if (!sorted)
        {
            // Stable by start time: what ends at a moment is applied before what begins then.
            var ordered = items.Select((it, i) => (it, i)).OrderBy(p => p.it.Start).ThenBy(p => p.i).Select(p => p.it).ToList();
            items.Clear();
            items.AddRange(ordered);
            sorted = true;
        }
    }

    private protected override void Evaluate(float eased, float linear)
    {
        float time = eased * Duration;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (time < item.Start)
            {
                continue;
            }
            if (item.Tween is { } t)
            {
                if (t.TargetIsDead)
                {
                    t.KillSilently();
                }
                else
                {
                    t.GoTo(time - item.Start);
                }
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                items[i] = item;
                item.Callback!();
            }
            if (IsKilled)
            {
                return;
            }
        }
    }

    private protected override void OnSilentKill() => KillChildren();

    private protected override void ReleaseValue()
    {
        if (IsKilled)
        {
            KillChildren();
        }
    }

    private void KillChildren()
    {
        foreach (var item in items)
        {
            if (item.Tween is { IsKilled: false } t)
            {
                t.KillSilently();
            }
        }
    }
}
