using System.Collections.Concurrent;

namespace Qentor.Engine.Internal;

/// <summary>The hand-over queue of one run, drained in the first phase of every frame.</summary>
internal sealed class MainThreadQueue : IEngineService
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int Pending => queue.Count;

    public void Post(Action action) => queue.Enqueue(action);

    public void Run()
    {
        // Only what was queued before the drain began runs this frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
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

    public void Reset() => queue.Clear();
}
