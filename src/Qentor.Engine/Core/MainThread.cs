using System.Collections.Concurrent;

namespace Qentor.Engine;

/// <summary>
/// Hands work from other threads to the main thread: posted actions run at the start of the next
/// frame, in the order posted. Safe to call from any thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public static int Pending => Queue.Count;

    internal static void Drain()
    {
        // Only what was queued before the drain began runs this frame.
        int count = Queue.Count;
        for (int i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Faults.Unhandled(e);
            }
        }
    }
}
