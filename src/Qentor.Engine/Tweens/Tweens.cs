namespace Qentor.Engine;

/// <summary>
/// Makes tweens. Every tween starts playing on its own (in the tween phase of the current frame
/// when made during the updates), with <see cref="Tween.DefaultEase"/> unless given another ease.
/// </summary>
public static class Tweens
{
    /// <summary>Live top-level tweens (sequences count once).</summary>
    public static int ActiveCount => Runtime.State.Tweens.Count;

    /// <summary>Tweens a float from its value at the start to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => new(getter, setter, end, duration, static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));

    /// <summary>Fades <paramref name="target"/>'s alpha to <paramref name="end"/>; tied to the target when it is an engine object.</summary>
    public static ValueTween<float> Fade(IAlphaTarget target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = To(() => target.Alpha, a => target.Alpha = a, end, duration);
        t.SetTarget(target);
        return t;
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public static Tween DelayedCall(float seconds, Action callback)
        => new Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        Runtime.State.Tweens.KillWhere(t =>
        {
            bool hit = ReferenceEquals(t.Target, target);
            n += hit ? 1 : 0;
            return hit;
        }, complete);
        return n;
    }

    public static void KillAll(bool complete = false) => Runtime.State.Tweens.KillWhere(static _ => true, complete);
}

/// <summary>Tweens of a transform's position and scale; each is tied to the transform.</summary>
public static class TransformTweenExtensions
{
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration)
        => Tied(Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, float end, float duration)
        => transform.ScaleTo(new Vector3(end), duration);

    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 end, float duration)
        => Tied(Tweens.To(() => transform.Position, v => transform.Position = v, end, duration), transform);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Tied(Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);

    /// <summary>Fades an alpha target, tied to it: <see cref="Tweens.Fade"/>.</summary>
    public static ValueTween<float> FadeTo(this IAlphaTarget target, float end, float duration) => Tweens.Fade(target, end, duration);

    private static ValueTween<Vector3> Tied(ValueTween<Vector3> tween, Transform transform)
    {
        tween.SetTarget(transform);
        return tween;
    }
}
