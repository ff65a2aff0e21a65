namespace Modules.CommonAdvertisingAnalyticsPlugin.Analytics;

/// <summary>Start-up of the analytics channels and the one gate every event goes through.</summary>
public static class AnalyticsManager
{
    [Flags]
    public enum AnalyticType
    {
        Appsflyer = 1,
        Firebase = 2,
    }

    /// <summary>The channels that exist; only the attribution service.</summary>
    public static AnalyticType availableAnalytics = AnalyticType.Appsflyer;

    /// <summary>Raised once the attribution service reports that it has started and the tracker is initialised.</summary>
    public static event Action? OnAnalyticsInit;

    /// <summary>
    /// Declares consent (the user is never asked) and starts the attribution service. Each call
    /// repeats this; each reported start initialises the tracker once more (a new session).
    /// </summary>
    public static void Initialize()
    {
        if (availableAnalytics.HasFlag(AnalyticType.Appsflyer))
        {
            // Once only: the lobby starts analytics on every visit, and a doubled handler would
            // initialise the tracker twice from one start-up report.
            KzAppsflyerManager.OnAppsflyerInit -= KzAppsflyerManager_OnAppsflyerInit;
            KzAppsflyerManager.OnAppsflyerInit += KzAppsflyerManager_OnAppsflyerInit;
            KzAppsflyerManager.SetUserConsent(true);
            KzAppsflyerManager.Initialize();
        }
    }

    /// <summary>
    /// Sends an event on the channels both asked for and available. An empty name is dropped.
    /// Without parameters the event goes out as a plain event (one empty "af_param_1").
    /// </summary>
    public static void SendEvent(string? eventName, OrderedDictionary<string, string>? parameters, AnalyticType analyticType)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }
        if (analyticType.HasFlag(AnalyticType.Appsflyer) && availableAnalytics.HasFlag(AnalyticType.Appsflyer))
        {
            if (parameters is not null)
            {
                KzAppsflyerManager.LogRichEvent(eventName, parameters);
            }
            else
            {
                KzAppsflyerManager.LogEvent(eventName, null);
            }
        }
    }

    private static void KzAppsflyerManager_OnAppsflyerInit()
    {
        KzAppsflyerManager.OnAppsflyerInit -= KzAppsflyerManager_OnAppsflyerInit;
        CommonGameAnalyticsTracker.Initialize();
        OnAnalyticsInit?.Invoke();
    }

    internal static void ResetForTests()
    {
        availableAnalytics = AnalyticType.Appsflyer;
        OnAnalyticsInit = null;
    }
}
