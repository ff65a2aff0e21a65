namespace Qentor.Engine;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private Func<T>? getter;
    private Action<T>? setter;
    private readonly Func<T, T, float, T> lerp;
    private T start;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => start;

    public T EndValue { get; }

    private protected override void Startup() => start = getter!();

    private protected override void Evaluate(float eased, float linear) => setter?.Invoke(lerp(start, EndValue, eased));

    private protected override void ReleaseValue()
    {
        getter = null;
        setter = null;
    }
}
