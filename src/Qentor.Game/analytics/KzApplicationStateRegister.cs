/// <summary>Turns the activity's visibility into "entered background" news for the analytics tracker.</summary>
public static class KzApplicationStateRegister
{
    /// <summary>Raised with true when the application goes to the background and false when it comes back.</summary>
    public static event Action<bool>? OnApplicationEnteredBackground;

    /// <summary>Listens to the activity's visibility. Each call adds the listener once more, as each lobby visit does.</summary>
    public static void Initialize() => KzActivity.OnChangeVisibleState += ApplicationChangedState;

    public static void ApplicationChangedState(bool result) => OnApplicationEnteredBackground?.Invoke(!result);

    internal static void ResetForTests() => OnApplicationEnteredBackground = null;
}
