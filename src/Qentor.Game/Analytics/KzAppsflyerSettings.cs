using Qentor.Engine;

/// <summary>
/// Identity of the game at the attribution service, stored as "KzAppsflyerSettings". The developer
/// key is a credential: it is never written in code or in the log. The shipped asset leaves it
/// empty; a build supplies it in its own copy of the asset or through QENTOR_APPSFLYER_DEV_KEY.
/// </summary>
public sealed class KzAppsflyerSettings : ScriptableObject
{
    /// <summary>Environment variable that overrides the stored developer key.</summary>
    public const string DevKeyVariable = "QENTOR_APPSFLYER_DEV_KEY";

    private static KzAppsflyerSettings? loaded;

    public string appID = string.Empty;

    public string devKey = string.Empty;

    /// <summary>The asset in use: the stored one when present, else an empty one.</summary>
    public static KzAppsflyerSettings Current
    {
        get => loaded ??= SettingsAssets.Exists(nameof(KzAppsflyerSettings))
            ? SettingsAssets.Load<KzAppsflyerSettings>(nameof(KzAppsflyerSettings))
            : new KzAppsflyerSettings { Name = nameof(KzAppsflyerSettings) };
        set => loaded = value;
    }

    /// <summary>The developer key: the environment override when set, else the stored one.</summary>
    public static string DevKey()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(DevKeyVariable);
        return string.IsNullOrEmpty(fromEnvironment) ? Current.devKey : fromEnvironment;
    }

    public static string AppID() => Current.appID;

    // The key must not reach the log through the asset's text form.
    public override string ToString() => $"{Name} (app {appID})";
}
