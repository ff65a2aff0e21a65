namespace Modules.CommonAdvertisingAnalyticsPlugin.Analytics;

/// <summary>
/// Sessions around the application going to the background, and the day-1 and day-2 retention
/// events, each sent at most once per installation. Runs on the main thread: the bridge hands
/// native callbacks over before they reach here.
/// </summary>
public static class CommonGameAnalyticsTracker
{
    public const int FirstDayRetentionHoursOffset = 4;
    public const string RetentionEventFormat = "retention_{0}";

    /// <summary>Preference key of the first launch's local date and time.</summary>
    public const string FirstLaunchKey = "first_launch";

    public static readonly List<int> RetentionsDays = new() { 1, 2 };

    private static float sessionStartTimeInSeconds;

    /// <summary>
    /// The first launch's local date and time; <see cref="DateTime.MinValue"/> when none has been
    /// recorded, or when the stored value is not a date (warned once, then recorded anew).
    /// </summary>
    public static DateTime FirstLaunchDate
    {
        get
        {
            try
            {
                return CustomPlayerPrefs.GetDateTime(FirstLaunchKey);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                Log.Warning($"Preference '{FirstLaunchKey}' holds '{PlayerPrefs.GetString(FirstLaunchKey)}', which is not a date; the first launch is recorded again.");
                return DateTime.MinValue;
            }
        }
        private set => CustomPlayerPrefs.SetDateTime(FirstLaunchKey, value);
    }

    /// <summary>Sends a due retention event (or records the first launch), starts a session and listens for the background.</summary>
    public static void Initialize()
    {
        TrySendRetentionEvent();
        CommonEvents.SendSessionStart();
        // Listen once however often the tracker starts, so a background change is one session_finish.
        KzApplicationStateRegister.OnApplicationEnteredBackground -= KzApplicationStateRegister_OnApplicationEnteredBackground;
        KzApplicationStateRegister.OnApplicationEnteredBackground += KzApplicationStateRegister_OnApplicationEnteredBackground;
    }

    /// <summary>
    /// The retention day of now: whole days from midnight of the first launch's day, when at least
    /// <see cref="FirstDayRetentionHoursOffset"/> hours have passed since it and the day is tracked.
    /// </summary>
    public static int? CurrentRetentionDay()
    {
        var first = FirstLaunchDate;
        if (first == DateTime.MinValue)
        {
            return null;
        }
        var now = AnalyticsClock.Now();
        if (now - first < TimeSpan.FromHours(FirstDayRetentionHoursOffset))
        {
            return null;
        }
        int day = (int)(now - first.Date).TotalDays;
        return RetentionsDays.Contains(day) ? day : null;
    }

    /// <summary>Sends the current retention day's event once; otherwise records the first launch if none is recorded.</summary>
    public static void TrySendRetentionEvent()
    {
        if (CurrentRetentionDay() is { } day)
        {
            string eventName = string.Format(RetentionEventFormat, day);
            if (!CustomPlayerPrefs.GetBool(eventName))
            {
                AnalyticsManager.SendEvent(eventName, null, AnalyticsManager.AnalyticType.Appsflyer);
                CustomPlayerPrefs.SetBool(eventName, true);
                return;
            }
        }
        if (FirstLaunchDate == DateTime.MinValue)
        {
            FirstLaunchDate = AnalyticsClock.Now();
            CustomPlayerPrefs.Save();
        }
    }

    private static void KzApplicationStateRegister_OnApplicationEnteredBackground(bool enteredBackground)
    {
        float now = AnalyticsClock.RealtimeSinceStartup();
        if (enteredBackground)
        {
            CommonEvents.SendSessionFinish((int)(now - sessionStartTimeInSeconds));
        }
        else
        {
            sessionStartTimeInSeconds = now;
            CommonEvents.SendSessionStart();
        }
    }

    internal static void ResetForTests() => sessionStartTimeInSeconds = 0f;
}
