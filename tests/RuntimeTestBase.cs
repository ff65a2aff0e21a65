using Qentor.Engine;

namespace Qentor.Tests;

/// <summary>
/// Base of tests that drive the runtime, in every test project: each test starts on a fresh runtime
/// with a 60 Hz fixed clock, the default screen and a seeded generator, with the log captured in <see cref="LogLines"/>,
/// and leaves a reset runtime behind.
/// </summary>
public abstract class RuntimeTestBase : IDisposable
{
    /// <summary>The seed every test starts from, so a test's random draws repeat.</summary>
    public const int Seed = 12345;

    protected RuntimeTestBase()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        // The screen is the host's and survives a reset: a test that sized it must not size the next one.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Qentor.Engine.Random.InitState(Seed);
        Log.AddSink(LogLines);
    }

    protected MemorySink LogLines { get; } = new();

    public virtual void Dispose()
    {
        Log.RemoveSink(LogLines);
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }
}
