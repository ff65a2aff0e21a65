using System.Collections.Concurrent;

namespace Qentor.Desktop.Tests;

/// <summary>
/// The one thread on which every window test runs, constructor, body and dispose. GLFW must be
/// called from one thread and a GL context is current on the thread that made it; xunit, left to
/// itself, runs each test class on whichever pool thread is free, so successive windows were opened,
/// drawn and closed on different threads. A window test that hung under software GL did so there.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> Queue = new();
    private static readonly Thread Thread = Start();

    /// <summary>The managed id of the window thread.</summary>
    public static int Id => Thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the window thread; its awaits come back to that thread.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((_ =>
        {
            try
            {
                work().ContinueWith(
                    t =>
                    {
                        if (t.IsFaulted)
                        {
                            done.SetException(t.Exception!.InnerExceptions);
                        }
                        else if (t.IsCanceled)
                        {
                            done.SetCanceled();
                        }
                        else
                        {
                            done.SetResult(t.Result);
                        }
                    },
                    TaskScheduler.Default);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null));
        return done.Task;
    }

    private static Thread Start()
    {
        var thread = new Thread(Pump) { IsBackground = true, Name = "window tests" };
        thread.Start();
        return thread;
    }

    private static void Pump()
    {
        SynchronizationContext.SetSynchronizationContext(new Context());
        foreach (var (callback, state) in Queue.GetConsumingEnumerable())
        {
            callback(state);
        }
    }

    private sealed class Context : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Queue.Add((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Environment.CurrentManagedThreadId == Id)
            {
                d(state);
                return;
            }
            using var done = new ManualResetEventSlim();
            Queue.Add((s => { try { d(s); } finally { done.Set(); } }, state));
            done.Wait();
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
