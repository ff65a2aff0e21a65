namespace Qentor.Engine;

/// <summary>
/// Exceptions that no code handled: one that escapes a routine, or an action handed to the main
/// thread (<see cref="MainThread.Post"/>). A component's own handlers are different: an exception
/// in <c>Awake</c>, <c>Start</c>, <c>Update</c> and the like is logged and the frame goes on, as in
/// an engine, and that stays so whatever <see cref="Handler"/> does.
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
