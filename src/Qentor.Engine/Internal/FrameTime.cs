namespace Qentor.Engine.Internal;

/// <summary>The clock values of one run, read through <see cref="Time"/>; a new run starts them afresh.</summary>
internal sealed class FrameTime
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double TimeAsDouble;
    public float UnscaledTime;
    public double RealtimeSinceStartupAsDouble;
    public int FrameCount;
    public float FixedDeltaTime = 1f / 60f;
    public float TimeScale = 1f;
    public int TargetFrameRate = -1;

    public void BeginFrame(double unscaledStep, double realNow)
    {
        double step = Math.Min(unscaledStep, Time.MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)(step * TimeScale);
        TimeAsDouble += step * TimeScale;
        UnscaledTime += (float)step;
        RealtimeSinceStartupAsDouble = realNow;
    }
}
