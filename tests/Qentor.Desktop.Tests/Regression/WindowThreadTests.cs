namespace Qentor.Desktop.Tests.Regression;

// Regression: window tests ran on whichever pool thread xunit gave their class, so one GL context
// after another was made on a different thread; a window test hung under software GL that way.
public sealed class WindowThreadTests : IDisposable
{
    private readonly int constructedOn = Environment.CurrentManagedThreadId;

    public void Dispose() => Assert.Equal(WindowThread.Id, Environment.CurrentManagedThreadId);

    [DisplayFact]
    public async Task WindowTest_RunsConstructorBodyAndAwaitsOnTheWindowThread()
    {
        Assert.Equal(WindowThread.Id, constructedOn);
        Assert.Equal(WindowThread.Id, Environment.CurrentManagedThreadId);
        await Task.Delay(10);
        Assert.Equal(WindowThread.Id, Environment.CurrentManagedThreadId);
    }
}
