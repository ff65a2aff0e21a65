namespace Qentor.Engine;

/// <summary>
/// Frame time as game code reads it. Values change only at the start of a frame, so every handler
/// of one frame sees the same numbers. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// </summary>
public static class Time
{
    /// <summary>Longest frame step the game sees; a stall (debugger, window drag) is not replayed as one huge step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static FrameTime Now => Runtime.State.Time;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime => Now.DeltaTime;

    /// <summary>Unscaled seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime => Now.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float GameTime => (float)Now.TimeAsDouble;

    public static double TimeAsDouble => Now.TimeAsDouble;

    /// <summary>Unscaled game seconds since the runtime started.</summary>
    public static float UnscaledTime => Now.UnscaledTime;

    /// <summary>Real seconds since the runtime started, from the clock (virtual in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)Now.RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => Now.RealtimeSinceStartupAsDouble;

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public static int FrameCount => Now.FrameCount;

    /// <summary>The fixed physics step in seconds; 1/60 after every runtime reset.</summary>
    public static float FixedDeltaTime
    {
        get => Now.FixedDeltaTime;
        set => Now.FixedDeltaTime = value;
    }

    /// <summary>Global factor on game time; 0 pauses game time while real time goes on; 1 after every runtime reset.</summary>
    public static float TimeScale
    {
        get => Now.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            }
            Now.TimeScale = value;
        }
    }

    /// <summary>Frame rate the window loop aims for; -1 means as fast as possible. Headless runs ignore it.</summary>
    public static int TargetFrameRate
    {
        get => Now.TargetFrameRate;
        set => Now.TargetFrameRate = value;
    }
}
