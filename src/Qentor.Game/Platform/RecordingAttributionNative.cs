using Qentor.Engine;

/// <summary>
/// Stand-in for the attribution library on machines that have none: records every native call so
/// tests and tools can read them, writes each one to the log with credentials masked, and reports
/// the start of tracking through the callback the bridge handed over.
/// </summary>
public sealed class RecordingAttributionNative : IAttributionNative
{
    /// <summary>One native call as the bridge made it.</summary>
    public sealed record Call(string Method, object?[] Args);

    /// <summary>One logged event decoded from a rich-event call, parameters in the order sent.</summary>
    public sealed record Event(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters);

    // Values of these parameter keys identify the game or a purchase; they are never logged.
    private static readonly HashSet<string> SecretKeys = new(StringComparer.Ordinal) { "public_key", "signature", "purchase_data" };

    // A long session sends two events a match; only the latest are kept so the record cannot grow for ever.
    public const int MaxRecordedCalls = 1024;

    private readonly object gate = new();
    private readonly List<Call> calls = new();
    private readonly List<Action> trackingCallbacks = new();

    /// <summary>When true (the default) a start-up call reports the start of tracking at once, on the calling thread.</summary>
    public bool ReportTrackingStartedOnInit { get; set; } = true;

    /// <summary>The user id the stand-in service reports.</summary>
    public string UserId { get; set; } = "local-user";

    public IReadOnlyList<Call> Calls
    {
        get
        {
            lock (gate)
            {
                return calls.ToArray();
            }
        }
    }

    /// <summary>The events sent so far, decoded from the rich-event calls.</summary>
    public IReadOnlyList<Event> Events => Calls
        .Where(c => c.Method == KzAppsflyerManager.METHOD_LOG_RICH_EVENT)
        .Select(c =>
        {
            int count = (int)c.Args[1]!;
            var keys = (string[]?)c.Args[2] ?? Array.Empty<string>();
            var values = (string[]?)c.Args[3] ?? Array.Empty<string>();
            var pairs = Enumerable.Range(0, count).Select(i => KeyValuePair.Create(keys[i], values[i])).ToList();
            return new Event((string)c.Args[0]!, pairs);
        })
        .ToList();

    private void RecordCall(Call call)
    {
        if (calls.Count >= MaxRecordedCalls)
        {
            calls.RemoveRange(0, calls.Count - MaxRecordedCalls + 1);
        }
        calls.Add(call);
    }

    public void Clear()
    {
        lock (gate)
        {
            calls.Clear();
            trackingCallbacks.Clear();
        }
    }

    public void CallStatic(string method, params object?[] args)
    {
        Action? startTracking = null;
        lock (gate)
        {
            RecordCall(new Call(method, args));
            if (method == KzAppsflyerManager.METHOD_INIT && args.Length > 2 && args[2] is Action callback)
            {
                trackingCallbacks.Add(callback);
                if (ReportTrackingStartedOnInit)
                {
                    startTracking = callback;
                }
            }
        }
        Log.Info("Attribution " + method + "(" + Describe(method, args) + ")");
        startTracking?.Invoke();
    }

    public T CallStatic<T>(string method, params object?[] args)
    {
        lock (gate)
        {
            RecordCall(new Call(method, args));
        }
        Log.Info("Attribution " + method + "(" + Describe(method, args) + ")");
        if (method == KzAppsflyerManager.METHOD_GET_USER_ID && UserId is T id)
        {
            return id;
        }
        return default!;
    }

    /// <summary>Reports the start of tracking to every start-up callback received, from the calling thread (any thread).</summary>
    public void ReportTrackingStarted()
    {
        Action[] callbacks;
        lock (gate)
        {
            callbacks = trackingCallbacks.ToArray();
        }
        foreach (var c in callbacks)
        {
            c();
        }
    }

    private static string Describe(string method, object?[] args)
    {
        var shown = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            shown[i] = args[i] switch
            {
                null => "null",
                string[] a => "[" + string.Join(", ", a) + "]",
                Action => "callback",
                var v => v.ToString() ?? string.Empty,
            };
        }
        if (method == KzAppsflyerManager.METHOD_INIT && args.Length > 0)
        {
            shown[0] = Mask(args[0] as string);
        }
        else if (method == KzAppsflyerManager.METHOD_LOG_PURCHASE)
        {
            // Public key, signature and purchase data come first.
            for (int i = 0; i < Math.Min(3, args.Length); i++)
            {
                shown[i] = Mask(args[i] as string);
            }
        }
        else if (method == KzAppsflyerManager.METHOD_LOG_RICH_EVENT && args.Length > 3
                 && args[2] is string[] keys && args[3] is string[] values)
        {
            var masked = values.Select((v, i) => i < keys.Length && SecretKeys.Contains(keys[i]) ? Mask(v) : v);
            shown[3] = "[" + string.Join(", ", masked) + "]";
        }
        return string.Join(", ", shown);
    }

    private static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "<empty>" : $"<hidden, {secret.Length} chars>";
}
