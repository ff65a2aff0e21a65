using System.Diagnostics;

namespace Qentor.Engine;

/// <summary>Source of the real-time reading and the length of each frame.</summary>
public interface IClock
{
    /// <summary>Real seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Length of the frame about to begin, in unscaled seconds.</summary>
    double NextStep();
}

/// <summary>Headless clock: every frame lasts exactly <see cref="Step"/>, and real time advances with it.</summary>
public sealed class FixedStepClock(double step = 1.0 / 60.0) : IClock
{
    public double Step { get; } = step > 0 ? step : throw new ArgumentOutOfRangeException(nameof(step));

    public double Now { get; private set; }

    public double NextStep()
    {
        Now += Step;
        return Step;
    }
}

/// <summary>Window clock: frames last as long as they really took.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public double Now => watch.Elapsed.TotalSeconds;

    public double NextStep()
    {
        double now = Now;
        double step = now - last;
        last = now;
        return step;
    }
}
