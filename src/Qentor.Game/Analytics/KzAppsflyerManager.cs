using Qentor.Engine;

/// <summary>
/// Thin bridge to the attribution service's native class: consent, start-up, events and
/// purchases as static calls on <see cref="Native"/>. The native start-of-tracking callback is
/// handed to the main thread, so <see cref="OnAppsflyerInit"/> always runs there.
/// </summary>
public static class KzAppsflyerManager
{
    public const string METHOD_INIT = "KzAppsflyerInit";
    public const string METHOD_SET_CONSENT = "KzAppsflyerSetUserConsent";
    public const string METHOD_LOG_RICH_EVENT = "KzAppsflyerLogRichEvent";
    public const string METHOD_LOG_PURCHASE = "KzAppsflyerLogPurchase";
    public const string METHOD_GET_USER_ID = "KzAppsflyerGetUserID";

    /// <summary>Parameter key of the single value of a plain event.</summary>
    public const string SingleValueKey = "af_param_1";

    private const string NativeClassFormat = "com.kzcore.{0}.{1}";

    private static bool isConsentSpecified;

    /// <summary>Name of the native class the calls go to.</summary>
    public static string NativeClassName => string.Format(NativeClassFormat, nameof(KzAppsflyerManager), nameof(KzAppsflyerManager));

    /// <summary>The native class; a recording stand-in where the library is absent.</summary>
    public static IAttributionNative Native { get; set; } = new RecordingAttributionNative();

    /// <summary>Raised on the main thread when the service reports that tracking has started.</summary>
    public static event Action? OnAppsflyerInit;

    /// <summary>What ends the application when start-up is attempted without consent.</summary>
    internal static Action QuitApplication { get; set; } = () => Environment.Exit(1);

    /// <summary>Tells the service that the user consents. The native call always carries true: the game asks no question.</summary>
    public static void SetUserConsent(bool isConsentAvailable)
    {
        Native.CallStatic(METHOD_SET_CONSENT, true);
        isConsentSpecified = true;
    }

    /// <summary>Starts the service with the developer key; consent must have been given in this process, else the application ends.</summary>
    public static void Initialize()
    {
        if (!isConsentSpecified)
        {
            Log.Error("You should call SetUserConsent method before Initialize!");
            QuitApplication();
            return;
        }
#if DEBUG
        const bool isDebug = true;
#else
        const bool isDebug = false;
#endif
        // The native side calls back on its own thread.
        Action onTrackingStarted = () => MainThread.Post(OnTrackingStarted);
        Native.CallStatic(METHOD_INIT, KzAppsflyerSettings.DevKey(), isDebug, onTrackingStarted);
    }

    /// <summary>Sends an event with the single parameter "af_param_1" (empty text when <paramref name="value"/> is missing).</summary>
    public static void LogEvent(string eventName, string? value)
        => LogRichEvent(eventName, new OrderedDictionary<string, string> { [SingleValueKey] = value ?? string.Empty });

    /// <summary>Sends an event with its parameters, keys and values in the map's order.</summary>
    public static void LogRichEvent(string eventName, OrderedDictionary<string, string>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
        {
            Native.CallStatic(METHOD_LOG_RICH_EVENT, eventName, 0, null, null);
            return;
        }
        var keys = new string[parameters.Count];
        var values = new string[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var entry = parameters.GetAt(i);
            keys[i] = entry.Key;
            values[i] = entry.Value;
        }
        Native.CallStatic(METHOD_LOG_RICH_EVENT, eventName, parameters.Count, keys, values);
    }

    /// <summary>Reports a store purchase for validation; product name and transaction id stay on this side.</summary>
    public static void LogPurchase(string productName, string currencyCode, string price, string transactionId,
        string androidPurchaseDataJson, string androidPurchaseSignature, string androidPublicKey)
        => Native.CallStatic(METHOD_LOG_PURCHASE, androidPublicKey, androidPurchaseSignature, androidPurchaseDataJson, currencyCode, price);

    /// <summary>The service's id of this user.</summary>
    public static string KzAppsFlyerGetAppsFlyerUID() => Native.CallStatic<string>(METHOD_GET_USER_ID);

    /// <summary>Runs when the service reports that tracking has started.</summary>
    public static void OnTrackingStarted() => OnAppsflyerInit?.Invoke();

    internal static void ResetForTests()
    {
        isConsentSpecified = false;
        OnAppsflyerInit = null;
    }
}
