namespace Qentor.Engine;

/// <summary>
/// Frame time as game code reads it. Values change only at the start of a frame, so every handler
/// of one frame sees the same numbers. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// </summary>
public static class Time
{
    /// <summary>Longest frame step the game sees; a stall (debugger, window drag) is not replayed as one huge step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float GameTime => (float)TimeAsDouble;

    public static double TimeAsDouble { get; private set; }

    /// <summary>Unscaled game seconds since the runtime started.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started, from the clock (virtual in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    private static float timeScale = 1f;

    /// <summary>Global factor on game time; 0 pauses game time while real time goes on.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            }
            timeScale = value;
        }
    }

    /// <summary>Frame rate the window loop aims for; -1 means as fast as possible. Headless runs ignore it.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    internal static void BeginFrame(double unscaledStep, double realNow)
    {
        double step = Math.Min(unscaledStep, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)(step * timeScale);
        TimeAsDouble += step * timeScale;
        UnscaledTime += (float)step;
        RealtimeSinceStartupAsDouble = realNow;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeAsDouble = 0;
        UnscaledTime = 0f;
        RealtimeSinceStartupAsDouble = 0;
        FrameCount = 0;
        timeScale = 1f;
        FixedDeltaTime = 1f / 60f;
        TargetFrameRate = -1;
    }
}
