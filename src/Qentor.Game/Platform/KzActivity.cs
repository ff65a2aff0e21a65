using Qentor.Engine;

/// <summary>
/// The native activity's visibility, as the platform reports it (the window on the desktop).
/// Reports may come from any thread; subscribers are called on the main thread, at the start of
/// the next frame.
/// </summary>
public static class KzActivity
{
    /// <summary>Raised with true when the application becomes visible and false when it is hidden.</summary>
    public static event Action<bool>? OnChangeVisibleState;

    /// <summary>Called by the platform when the application is shown or hidden; safe from any thread.</summary>
    public static void ReportVisibleState(bool visible) => MainThread.Post(() => OnChangeVisibleState?.Invoke(visible));

    internal static void ResetForTests() => OnChangeVisibleState = null;
}
