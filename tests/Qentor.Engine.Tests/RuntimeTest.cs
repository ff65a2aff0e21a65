namespace Qentor.Engine.Tests;

/// <summary>Base of tests that drive the runtime: a fresh runtime with a 60 Hz fixed clock and a seeded generator.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected RuntimeTest()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Random.InitState(12345);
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
