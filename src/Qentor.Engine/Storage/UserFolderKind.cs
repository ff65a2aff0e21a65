namespace Qentor.Engine;

/// <summary>The kinds of files the game keeps of its own, each kept where the platform wants that kind.</summary>
public enum UserFolderKind
{
    /// <summary>Preferences (XDG_CONFIG_HOME on Linux).</summary>
    Config,

    /// <summary>Logs and crash reports (XDG_STATE_HOME on Linux).</summary>
    State,

    /// <summary>What the player made: screenshots and replays (XDG_DATA_HOME on Linux).</summary>
    Data,
}
