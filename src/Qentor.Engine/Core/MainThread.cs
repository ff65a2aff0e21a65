namespace Qentor.Engine;

/// <summary>
/// Hands work from other threads to the main thread: posted actions run at the start of the next
/// frame, in the order posted. Safe to call from any thread. Actions still waiting when the
/// runtime resets belong to the run that ended and are dropped with it.
/// </summary>
public static class MainThread
{
    public static void Post(Action action) => Runtime.State.MainThread.Post(action ?? throw new ArgumentNullException(nameof(action)));

    public static int Pending => Runtime.State.MainThread.Pending;
}
