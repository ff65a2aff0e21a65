using Qentor.Engine;
using Random = Qentor.Engine.Random;

namespace Qentor.Game.Tests;

/// <summary>Base of game tests: a fresh runtime on a 60 Hz fixed clock, the default screen, a seeded generator and a readable log.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        // The screen is the host's and survives a reset: a test that sized it must not size the next one.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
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
