/// <summary>Turns the activity's visibility into "entered background" news for the analytics tracker.</summary>
public static class KzApplicationStateRegister
{
    /// <summary>Raised with true when the application goes to the background and false when it comes back.</summary>
    public static event Action<bool>? OnApplicationEnteredBackground;

    /// <summary>Listens to the activity's visibility; repeated calls (one per lobby visit) keep a single listener.</summary>
    public static void Initialize()
    {
        KzActivity.OnChangeVisibleState -= ApplicationChangedState;
        KzActivity.OnChangeVisibleState += ApplicationChangedState;
    }

    public static void ApplicationChangedState(bool result) => OnApplicationEnteredBackground?.Invoke(!result);

    internal static void ResetForTests() => OnApplicationEnteredBackground = null;
}
