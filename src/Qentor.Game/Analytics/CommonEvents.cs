/*
 * Turns each game event into a name plus an ordered text map and passes it to
 * AnalyticsManager.SendEvent, the gate to the attribution service. The public methods only choose
 * the name and parameters; the private Send builds the map. The shared state is sessionId, which
 * SendSessionStart replaces and the other events read as they are sent, so a session must start
 * first or they carry an empty id.
 */
using System.Globalization;

namespace Modules.CommonAdvertisingAnalyticsPlugin.Analytics;

/// <summary>The catalogue of analytics events. Every parameter is text, integers in decimal, sent in the order listed.</summary>
public static class CommonEvents
{
    /// <summary>
    /// Sent as the member's name, not its number: Fail goes out as "Fail". Renaming a member
    /// therefore changes the reported status.
    /// </summary>
    public enum LevelResult
    {
        Complete = 0,
        Fail = 1,
        Exit = 2,
        Reload = 3,
        Skip = 4,
    }

    /// <summary>
    /// Sent by name as "unlock_type", so the spelling of a member is part of the event.
    /// </summary>
    public enum UnlockType
    {
        Free = 0,
        InApp = 1,
        Ads = 2,
        Progress = 3,
        Roulette = 4,
        DailyGift = 5,
        Other = 6,
    }

    /// <summary>Id of the current session; empty until the first session starts.</summary>
    public static string sessionId = string.Empty;

    /// <summary>Starts a session: a new id (milliseconds since 0001-01-01 to the local now, fixed 17 decimals), then "session_start".</summary>
    public static void SendSessionStart()
    {
        double ms = new TimeSpan(AnalyticsClock.Now().Ticks).TotalMilliseconds;
        // Invariant culture keeps the decimal separator a point on every device. The id is stored
        // before the send below, so "session_start" already carries the new one.
        sessionId = ms.ToString("F17", CultureInfo.InvariantCulture);
        Send("session_start", ("session_id", sessionId));
    }

    /// <summary>
    /// Leaves sessionId in place: events sent before the next start still belong to the finished
    /// session.
    /// </summary>
    public static void SendSessionFinish(int sessionLengthInSeconds)
        => Send("session_finish", ("time", Int(sessionLengthInSeconds)), ("session_id", sessionId));

    public static void SendLevelStart(int levelNumber, int attempt)
        => Send("level_start", ("level_number", Int(levelNumber)), ("attempt", Int(attempt)), ("session_id", sessionId), ("level_id", LevelId(levelNumber)));

    public static void SendLevelFinish(int levelNumber, int levelTimeInSeconds, LevelResult levelResult, int attempt)
        => Send("level_finish",
            ("level_number", Int(levelNumber)),
            ("time", Int(levelTimeInSeconds)),
            ("status", levelResult.ToString()),
            ("attempt", Int(attempt)),
            ("session_id", sessionId),
            ("level_id", LevelId(levelNumber)));

    /// <summary>
    /// A match is reported as a sublevel, so the two cannot be told apart in the events received.
    /// </summary>
    public static void SendMatchStart(int levelNumber, int matchNumber) => SendSubLevelStart(levelNumber, matchNumber);

    public static void SendSubLevelStart(int levelNumber, int subLevelNumber)
        => Send("sublevel_start", ("level_number", Int(levelNumber)), ("sublevel_number", Int(subLevelNumber)), ("session_id", sessionId));

    public static void SendMatchFinish(int levelNumber, int matchNumber, int matchTimeInSeconds, LevelResult matchResult)
        => SendSubLevelFinish(levelNumber, matchNumber, matchTimeInSeconds, matchResult);

    public static void SendSubLevelFinish(int levelNumber, int subLevelNumber, int matchTimeInSeconds, LevelResult matchResult)
        => Send("sublevel_finish",
            ("sublevel_number", Int(subLevelNumber)),
            ("time", Int(matchTimeInSeconds)),
            ("status", matchResult.ToString()),
            ("level_number", Int(levelNumber)),
            ("session_id", sessionId));

    public static void SendUnlockContent(int levelNumber, UnlockType unlockType, string contentCategory, string contentName)
        => Send("unlock_content",
            ("level_number", Int(levelNumber)),
            ("unlock_type", unlockType.ToString()),
            ("category", contentCategory),
            ("name", contentName),
            ("session_id", sessionId));

    /// <summary>
    /// Shares its event name with the five-argument overload but sends other keys. Only the
    /// argument count selects between them, and as all are strings, a swapped pair still compiles.
    /// </summary>
    public static void SendPurchase(string productName, string currencyCode, string realPrice, string transactionId)
        => Send("af_purchase",
            ("product_name", productName),
            ("currency_code", currencyCode),
            ("price", realPrice),
            ("transaction_id", transactionId),
            ("session_id", sessionId));

    /// <summary>A purchase with its store proof; the key, signature and data are never logged by the bridge's stand-in.</summary>
    public static void SendPurchase(string publicKey, string signature, string purchaseDataJson, string currencyCode, string price)
        => Send("af_purchase",
            ("public_key", publicKey),
            ("signature", signature),
            ("purchase_data", purchaseDataJson),
            ("currency_code", currencyCode),
            ("price", price),
            ("session_id", sessionId));

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Level 7 gives "Level 7", sent beside the bare "7" of "level_number".
    /// </summary>
    private static string LevelId(int levelNumber) => "Level " + Int(levelNumber);

    private static void Send(string eventName, params (string Key, string Value)[] parameters)
    {
        var map = new OrderedDictionary<string, string>(parameters.Length);
        foreach (var (key, value) in parameters)
        {
            // The indexer overwrites a repeated key where Add would throw, and a null value
            // becomes empty text.
            map[key] = value ?? string.Empty;
        }
        // The map is never null, so the manager takes its rich-event path and not the single
        // "af_param_1" form.
        AnalyticsManager.SendEvent(eventName, map, AnalyticsManager.AnalyticType.Appsflyer);
    }
}
