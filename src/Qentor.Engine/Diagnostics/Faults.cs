namespace Qentor.Engine;

/// <summary>
/// Exceptions that no code handled: one that escapes an action handed to the main thread
/// (<see cref="MainThread.Post"/>), whose sender on another thread can no longer hear of it. The
/// game's own code is different: an exception escaping a component's handler (<c>Awake</c>,
/// <c>Start</c>, <c>Update</c> and the like), a routine or a callback the engine calls is logged,
/// that handler or routine stops and the frame goes on, as in an engine, whatever <see cref="Handler"/> does.
/// </summary>
public static class Faults
{
    /// <summary>
    /// Called with an unhandled exception on the thread that raised it. The game's host ends the
    /// process here (writing a crash report); when it returns, or when none is set, the exception
    /// has been logged and the frame goes on.
    /// </summary>
    public static Action<Exception>? Handler { get; set; }

    /// <summary>Reports an exception that no code handled.</summary>
    public static void Unhandled(Exception e)
    {
        var handler = Handler;
        if (handler is null)
        {
            Log.Exception(e);
            return;
        }
        handler(e);
    }
}
