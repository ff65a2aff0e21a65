namespace Qentor.Engine;

/// <summary>
/// Where each kind of file goes for one account, worked out from the environment alone so that it can
/// be asked for any platform and any environment. On Linux the XDG base directories (a variable that is
/// unset, empty or relative means its default, as the XDG rules say); on Windows and macOS every kind in
/// the application-data folder, as before. <see cref="Legacy"/> is where earlier builds kept all of them.
/// </summary>
public sealed record UserFolders(string Config, string State, string Data, string? Legacy)
{
    public const string AppFolderName = "Qentor";

    /// <summary>Sub-folders an earlier build kept under <see cref="Legacy"/>, and the kind each belongs to now.</summary>
    public static readonly IReadOnlyList<(string Name, UserFolderKind Kind)> LegacyContents =
    [
        ("logs", UserFolderKind.State),
        ("screenshots", UserFolderKind.Data),
        ("replays", UserFolderKind.Data),
    ];

    public string this[UserFolderKind kind] => kind switch
    {
        UserFolderKind.Config => Config,
        UserFolderKind.State => State,
        UserFolderKind.Data => Data,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The folders of the account this process runs as.</summary>
    public static UserFolders ForThisProcess()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return ForXdg(Environment.GetEnvironmentVariable, HomeOfThisProcess());
        }
        // Create: without it a missing folder comes back as "", and the game would write into the current directory.
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (!Path.IsPathRooted(appData))
        {
            appData = Path.Combine(HomeOfThisProcess(), OperatingSystem.IsWindows() ? "AppData/Roaming" : "Library/Application Support");
        }
        string all = Path.Combine(appData, AppFolderName);
        return new UserFolders(all, all, all, Legacy: null);
    }

    /// <summary>
    /// The XDG layout for a home folder and an environment. Earlier builds kept everything in the
    /// application-data folder .NET gives, which on Linux is the config home: that is the legacy place.
    /// </summary>
    public static UserFolders ForXdg(Func<string, string?> environment, string home)
    {
        string Base(string variable, string fallback)
        {
            string? value = environment(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
        }
        string config = Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolderName);
        return new UserFolders(
            config,
            Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolderName),
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolderName),
            Legacy: config);
    }

    // HOME first, as every XDG program reads it; then the account's entry; a process with neither still
    // must not write into whatever directory it was started from.
    private static string HomeOfThisProcess()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return home;
        }
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathRooted(home) ? home : Path.Combine(Path.GetTempPath(), "qentor-home-" + Environment.UserName);
    }
}
