namespace Qentor.Ui;

/// <summary>Tweens of interface values the engine's tween helpers do not cover.</summary>
public static class HudTweens
{
    /// <summary>Fades a canvas group's alpha; the tween dies with the group.</summary>
    public static Tween FadeTo(this CanvasGroup group, float end, float duration)
    {
        var t = Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration);
        t.SetTarget(group);
        return t;
    }

    /// <summary>Tweens an image's fill amount from its current value, replacing a fill tween still running on it (so a later target wins).</summary>
    public static Tween FillTo(this Image image, float end, float duration)
    {
        Tweens.Kill(image);
        var t = Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration);
        t.SetTarget(image);
        return t;
    }
}
