/*
 * Drives the analytics code from lobby start to the native attribution calls, with a recording
 * object in place of the native side. The constructor points the saved preferences at a temporary
 * folder, resets the static state and installs the recorder. Launch then plays one app start: it
 * fixes the clock, calls AnalyticsManager.Initialize and ticks the runtime so that the queued
 * tracking callback runs. Tests read the outcome from the recorded calls and events, the log lines
 * and the stored preferences. Because the code under test is static, Dispose has to undo the setup
 * before another test runs.
 */
using Modules.CommonAdvertisingAnalyticsPlugin.Analytics;
using Qentor.Engine;

namespace Qentor.Game.Tests.Analytics;

public sealed class AnalyticsTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own empty
    /// preferences folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAttributionNative native = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the native object that was
    /// in place before the recorder replaces it.
    /// </summary>
    private readonly IAttributionNative previousNative = KzAppsflyerManager.Native;
    /// <summary>
    /// Raised by the replaced QuitApplication, so a test can count quits while the test process
    /// keeps running.
    /// </summary>
    private int quits;

    public AnalyticsTests()
    {
        // The folder must change before the reload; the other way round, the reload would read the
        // values of the previous folder into this test.
        UserData.SetDirectory(dir);
        PlayerPrefs.Reload();
        ResetStatics();
        KzAppsflyerManager.Native = native;
        KzAppsflyerManager.QuitApplication = () => quits++;
        KzAppsflyerSettings.Current = new KzAppsflyerSettings { appID = "com.qentor.test", devKey = "DEVKEY-0123456789" };
    }

    public override void Dispose()
    {
        // Statics are cleared first, then the native object, the quit action and the folder go
        // back. The folder is deleted only after the preferences have been pointed away from it.
        ResetStatics();
        KzAppsflyerManager.Native = previousNative;
        KzAppsflyerManager.QuitApplication = () => Environment.Exit(1);
        KzAppsflyerSettings.Current = null!;
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Runs both before and after a test, so neither leftovers from earlier tests nor this test's
    /// own session id and handlers carry over.
    /// </summary>
    private static void ResetStatics()
    {
        KzAppsflyerManager.ResetForTests();
        KzApplicationStateRegister.ResetForTests();
        KzActivity.ResetForTests();
        AnalyticsManager.ResetForTests();
        CommonGameAnalyticsTracker.ResetForTests();
        AnalyticsClock.Reset();
        CommonEvents.sessionId = string.Empty;
    }

    /// <summary>
    /// Dates share March 2026, so a test gives just day, hour and minute. The kind is local because
    /// retention is counted in local calendar days.
    /// </summary>
    private static DateTime Local(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0, DateTimeKind.Local);

    // One app start: the lobby starts analytics and the service reports tracking on the next frame.
    private string[] Launch(DateTime now)
    {
        // The recorder is emptied first, so the returned names belong to this launch alone.
        // Preferences are kept, which is how a second Launch acts as a later start of the same
        // install.
        native.Clear();
        AnalyticsClock.Now = () => now;
        AnalyticsManager.Initialize();
        Runtime.Tick();
        return native.Events.Select(e => e.Name).ToArray();
    }

    [Fact]
    public void FirstLaunch_RecordsTheDate_SendsOnlySessionStart_AfterConsentAndStartUp()
    {
        int inits = 0;
        AnalyticsManager.OnAnalyticsInit += () => inits++;
        var events = Launch(Local(10, 22));

        Assert.Equal(new[] { "session_start" }, events);
        Assert.Equal(1, inits);
        Assert.Equal(
            new[] { KzAppsflyerManager.METHOD_SET_CONSENT, KzAppsflyerManager.METHOD_INIT, KzAppsflyerManager.METHOD_LOG_RICH_EVENT },
            native.Calls.Select(c => c.Method));
        // Consent is the first native call and carries true; the developer key follows with the
        // init call.
        Assert.Equal(new object?[] { true }, native.Calls[0].Args);
        Assert.Equal("DEVKEY-0123456789", native.Calls[1].Args[0]);

        // Flushed at once: a fresh read of the file sees it.
        PlayerPrefs.Reload();
        Assert.Equal(Local(10, 22), CommonGameAnalyticsTracker.FirstLaunchDate);
    }

    /// <summary>
    /// The hours are added to 10 March at firstHour. 22 + 3 gives 01:00 on the 11th, a new date but
    /// too soon, so nothing is sent. 10 + 26 gives 12:00 on the 11th, day 1. 22 + 30 gives 04:00 on
    /// the 12th: only 30 hours, but two midnights have passed, so it is day 2.
    /// </summary>
    [Theory]
    [InlineData(22, 3, null)]           // next calendar day, but within 4 hours
    [InlineData(10, 26, "retention_1")]  // 10:00 first, 12:00 next day
    [InlineData(22, 30, "retention_2")]  // 22:00 first, 04:00 two days on: two days from midnight
    [InlineData(1, 4, null)]            // same calendar day
    [InlineData(12, 72, null)]          // day 3 is not tracked
    public void SecondLaunch_SendsTheRetentionDayOnce(int firstHour, int hoursLater, string? expected)
    {
        var first = Local(10, firstHour);
        Launch(first);
        var events = Launch(first.AddHours(hoursLater));
        var retention = events.Where(e => e.StartsWith("retention_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, retention);
        // The retention event goes out ahead of session_start, which stays last. The second launch
        // must also leave the stored first date untouched.
        Assert.Equal("session_start", events[^1]);
        Assert.Equal(first, CommonGameAnalyticsTracker.FirstLaunchDate);

        // A later launch on the same day does not send it again.
        if (expected is not null)
        {
            // One hour more stays on the same date (13:00 or 05:00 in the two cases), so only the
            // stored flag can hold the event back.
            Assert.DoesNotContain(expected, Launch(first.AddHours(hoursLater + 1)));
        }
    }

    [Fact]
    public void RetentionEvent_HasOnlyTheEmptySingleValue_AndItsFlagIsStored()
    {
        var first = Local(10, 22);
        Launch(first);
        Launch(first.AddHours(30));
        var retention = native.Events.Single(e => e.Name == "retention_2");
        Assert.Equal(new[] { KeyValuePair.Create("af_param_1", string.Empty) }, retention.Parameters);
        // The flag is stored under the event's own name. A player who skips day 1 gets no
        // retention_1 flag.
        Assert.True(CustomPlayerPrefs.GetBool("retention_2"));
        Assert.False(CustomPlayerPrefs.GetBool("retention_1"));
    }

    [Fact]
    public void Regression_ABrokenFirstLaunchValue_IsWarnedAndRecordedAgain_InsteadOfStoppingTheStart()
    {
        PlayerPrefs.SetString(CommonGameAnalyticsTracker.FirstLaunchKey, "not a date");
        var first = Local(10, 10);
        Launch(first);
        Assert.True(LogLines.Contains(LogLevel.Warning, "not a date"));
        Assert.Equal(first, CommonGameAnalyticsTracker.FirstLaunchDate);
        // The broken value was replaced by the date of the first launch, so 26 hours later counts
        // as day 1 again.
        Assert.Contains("retention_1", Launch(first.AddHours(26)));
    }

    [Fact]
    public void DayTwo_FollowsDayOne_OnLaterLaunches()
    {
        var first = Local(10, 10);
        Launch(first);
        Assert.Contains("retention_1", Launch(first.AddHours(26)));
        // 10:00 plus 40 hours is 02:00 on the 12th, two midnights after the first launch. At 41
        // hours it is still day 2, and the event has been sent already.
        Assert.Contains("retention_2", Launch(first.AddHours(40)));
        Assert.DoesNotContain(Launch(first.AddHours(41)), e => e.StartsWith("retention_", StringComparison.Ordinal));
    }

    [Fact]
    public void Background_AfterASession_SendsWholeSeconds_AndReturnStartsANewSession()
    {
        float realtime = 0f;
        AnalyticsClock.RealtimeSinceStartup = () => realtime;
        // Registered before the launch so that the visibility reports below reach the analytics
        // code.
        KzApplicationStateRegister.Initialize();
        Launch(Local(10, 9));
        string firstSession = CommonEvents.sessionId;

        // 75.9 seconds are sent as "75": the fraction is cut off, where rounding would give "76".
        realtime = 75.9f;
        KzActivity.ReportVisibleState(false);
        Runtime.Tick();
        var finish = native.Events[^1];
        Assert.Equal("session_finish", finish.Name);
        Assert.Equal(new[] { KeyValuePair.Create("time", "75"), KeyValuePair.Create("session_id", firstSession) }, finish.Parameters);

        realtime = 200f;
        AnalyticsClock.Now = () => Local(10, 9, 5);
        KzActivity.ReportVisibleState(true);
        Runtime.Tick();
        Assert.Equal("session_start", native.Events[^1].Name);
        Assert.NotEqual(firstSession, CommonEvents.sessionId);

        // The second session is timed from the return at 200, so 210.5 gives 10.5 and is sent as
        // "10". Timing from the app start would give "210".
        realtime = 210.5f;
        KzActivity.ReportVisibleState(false);
        Runtime.Tick();
        Assert.Equal("10", native.Events[^1].Parameters[0].Value);
    }

    [Fact]
    public void RepeatedLobbyVisits_ReportEachBackgroundChangeOnce()
    {
        float realtime = 0f;
        AnalyticsClock.RealtimeSinceStartup = () => realtime;
        for (int visit = 0; visit < 3; visit++)
        {
            // Initialize runs on each visit, three times in all. If it added its handler again
            // each time, the one background change below would send several session_finish events.
            KzApplicationStateRegister.Initialize();
            Assert.Equal(new[] { "session_start" }, Launch(Local(10, 9, visit)));
        }
        native.Clear();
        realtime = 12f;
        KzActivity.ReportVisibleState(false);
        Runtime.Tick();
        Assert.Equal(new[] { "session_finish" }, native.Events.Select(e => e.Name));
    }

    [Fact]
    public void SessionId_IsTheLocalMillisecondCount_WithSeventeenDecimals()
    {
        var now = Local(10, 12);
        AnalyticsClock.Now = () => now;
        CommonEvents.SendSessionStart();
        Assert.Matches(@"^\d+\.\d{17}$", CommonEvents.sessionId);
        // A tick is 100 nanoseconds, so the division gives whole milliseconds. The cast drops the
        // decimals of the id before comparing, and the invariant culture makes the dot the decimal
        // separator.
        Assert.Equal(now.Ticks / TimeSpan.TicksPerMillisecond, (long)double.Parse(CommonEvents.sessionId, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void LevelFinish_SendsItsParametersInOrder()
    {
        CommonEvents.sessionId = "S";
        // An attempt of 0 is still sent, as "0", and level_id is built from the level number. The
        // order is compared too, since the parameters travel as an ordered list.
        CommonEvents.SendLevelFinish(3, 90, CommonEvents.LevelResult.Fail, 0);
        CommonEvents.SendLevelStart(3, 0);
        var finish = native.Events[0];
        Assert.Equal("level_finish", finish.Name);
        Assert.Equal(
            new[] { ("level_number", "3"), ("time", "90"), ("status", "Fail"), ("attempt", "0"), ("session_id", "S"), ("level_id", "Level 3") },
            finish.Parameters.Select(p => (p.Key, p.Value)));
        Assert.Equal(new[] { "level_number", "attempt", "session_id", "level_id" }, native.Events[1].Parameters.Select(p => p.Key));
    }

    [Fact]
    public void StartUpWithoutConsent_LogsAndQuits_WithoutStartingTheService()
    {
        // Called directly, skipping AnalyticsManager.Initialize, which would have given consent
        // first. The service must then quit without making a single native call, not even init.
        KzAppsflyerManager.Initialize();
        Assert.True(LogLines.Contains(LogLevel.Error, "You should call SetUserConsent method before Initialize!"));
        Assert.Equal(1, quits);
        Assert.Empty(native.Calls);
    }

    [Fact]
    public void TrackingCallbackFromAnotherThread_RunsOnTheMainThreadNextFrame()
    {
        // Stops the recorder from reporting by itself during init, so that the report can come
        // from a thread of the test's choosing.
        native.ReportTrackingStartedOnInit = false;
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        AnalyticsManager.OnAnalyticsInit += () => ranOn = Environment.CurrentManagedThreadId;
        AnalyticsManager.Initialize();

        var nativeThread = new Thread(native.ReportTrackingStarted);
        nativeThread.Start();
        // Joining makes sure the report has been made, so the empty results below show that it was
        // queued for the next tick and not that it was late.
        nativeThread.Join();
        Assert.Null(ranOn);
        Assert.Empty(native.Events);

        Runtime.Tick();
        Assert.Equal(mainThread, ranOn);
        Assert.Equal("session_start", native.Events.Single().Name);
    }

    [Fact]
    public void Credentials_NeverReachTheLogInTheClear()
    {
        Launch(Local(10, 9));
        CommonEvents.SendPurchase("PUBKEY-abcdef", "SIG-123456", "{\"order\":1}", "EUR", "0.99");
        KzAppsflyerManager.LogPurchase("gems", "EUR", "0.99", "T1", "{\"order\":1}", "SIG-123456", "PUBKEY-abcdef");

        // The native side must still get the real key; only the log hides it.
        Assert.Equal("PUBKEY-abcdef", native.Events[^1].Parameters[0].Value);
        foreach (var secret in new[] { "DEVKEY-0123456789", "PUBKEY-abcdef", "SIG-123456", "{\"order\":1}" })
        {
            Assert.DoesNotContain(LogLines.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        }
        // The developer key has 17 characters, so this is its masked form; the other three secrets
        // are shorter.
        Assert.True(LogLines.Contains(LogLevel.Info, "<hidden, 17 chars>"));
    }

    [Fact]
    public void SendEvent_DropsEmptyNames_AndPlainEventsCarryOneEmptyValue()
    {
        AnalyticsManager.SendEvent("", null, AnalyticsManager.AnalyticType.Appsflyer);
        AnalyticsManager.SendEvent(null, null, AnalyticsManager.AnalyticType.Appsflyer);
        AnalyticsManager.SendEvent("firebase_only", null, AnalyticsManager.AnalyticType.Firebase);
        Assert.Empty(native.Calls);

        AnalyticsManager.SendEvent("plain", null, AnalyticsManager.AnalyticType.Appsflyer);
        KzAppsflyerManager.LogRichEvent("bare", new OrderedDictionary<string, string>());
        // The arguments are the name, the parameter count, the keys and the values. Without
        // parameters SendEvent adds one empty value, while an empty dictionary passed straight to
        // LogRichEvent gives a count of 0 and null arrays.
        Assert.Equal(new object?[] { "plain", 1, new[] { "af_param_1" }, new[] { "" } }, native.Calls[0].Args);
        Assert.Equal(new object?[] { "bare", 0, null, null }, native.Calls[1].Args);
        Assert.Equal("com.kzcore.KzAppsflyerManager.KzAppsflyerManager", KzAppsflyerManager.NativeClassName);
        Assert.Equal("local-user", KzAppsflyerManager.KzAppsFlyerGetAppsFlyerUID());
    }
}
